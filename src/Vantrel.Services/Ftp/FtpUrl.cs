using System.Globalization;

namespace Vantrel.Services.Ftp;

/// <summary>
/// An ftp://[user@]host[:port]/path URL taken apart by hand: the path is kept literally (a ghost's player name may
/// hold characters that a general URI parser would read as a query or fragment), and empty segments are dropped,
/// so the transfer form with its doubled slash and the listing form reach the same directory.
/// </summary>
internal sealed record FtpUrl(string Host, int Port, string Path)
{
    public const int DefaultPort = 21;

    /// <summary>Host, port and path, without the user part: safe for a log line.</summary>
    public string Display => $"{Host}:{Port.ToString(CultureInfo.InvariantCulture)}/{Path}";

    /// <summary>The URL's parts; throws <see cref="FormatException"/> for anything but an ftp URL with a host.</summary>
    public static FtpUrl Parse(string url)
    {
        const string scheme = "ftp://";
        if (string.IsNullOrWhiteSpace(url) || !url.StartsWith(scheme, StringComparison.OrdinalIgnoreCase))
        {
            throw new FormatException("not an ftp:// URL");
        }

        var rest = url[scheme.Length..];
        int slash = rest.IndexOf('/', StringComparison.Ordinal);
        var authority = slash < 0 ? rest : rest[..slash];
        var path = slash < 0 ? string.Empty : rest[(slash + 1)..];

        int at = authority.LastIndexOf('@');
        var hostPort = at < 0 ? authority : authority[(at + 1)..];
        var (host, port) = SplitHostPort(hostPort);
        if (path.Any(char.IsControl))
        {
            // The path goes into commands on the control connection, where a line break would start another one.
            throw new FormatException("control characters in the ftp URL's path");
        }

        var segments = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        return new FtpUrl(host, port, string.Join('/', segments));
    }

    private static (string Host, int Port) SplitHostPort(string hostPort)
    {
        string host;
        string? port = null;
        if (hostPort.StartsWith('['))
        {
            int close = hostPort.IndexOf(']', StringComparison.Ordinal);
            if (close < 0)
            {
                throw new FormatException("unclosed IPv6 address in the ftp URL");
            }

            host = hostPort[1..close];
            var after = hostPort[(close + 1)..];
            if (after.Length > 0)
            {
                port = after.StartsWith(':') ? after[1..] : throw new FormatException("bad port in the ftp URL");
            }
        }
        else
        {
            int colon = hostPort.LastIndexOf(':');
            host = colon < 0 ? hostPort : hostPort[..colon];
            port = colon < 0 ? null : hostPort[(colon + 1)..];
        }

        if (host.Length == 0 || host.Any(c => char.IsWhiteSpace(c) || char.IsControl(c)))
        {
            throw new FormatException("no host in the ftp URL");
        }

        if (port is null)
        {
            return (host, DefaultPort);
        }

        if (!int.TryParse(port, NumberStyles.None, CultureInfo.InvariantCulture, out int number) || number is < 1 or > 65535)
        {
            throw new FormatException("bad port in the ftp URL");
        }

        return (host, number);
    }
}
