using System.Net;
using System.Text;
using FluentFTP;
using FluentFTP.Exceptions;

namespace Vantrel.Services.Ftp;

/// <summary>
/// The FTP client with a name listing ("NLST") that reads the data connection in blocks and stops at a number of
/// names: the library's own reads it a byte at a time (half a second for 10,000 names) and keeps whatever a server
/// sends, however much.
/// </summary>
internal sealed class NameListingClient(string host, NetworkCredential credentials, int port, FtpConfig config)
    : AsyncFtpClient(host, credentials, port, config)
{
    /// <summary>
    /// The names listed for <paramref name="path"/> in the server's order, blank lines left out, at most
    /// <paramref name="maxNames"/> of them (<c>Cut</c> then says more were sent). A directory the server does not have
    /// lists none; any other refusal, and a listing the server does not confirm as complete, throws.
    /// </summary>
    public async Task<(List<string> Names, bool Cut)> ListNames(string path, int maxNames, CancellationToken token)
    {
        FtpDataStream data;
        try
        {
            data = await OpenDataStreamAsync(path.Length == 0 ? "NLST" : "NLST " + path, 0, token).ConfigureAwait(false);
        }
        catch (FtpCommandException e) when (e.CompletionCode == "550")
        {
            return ([], false);
        }

        var names = new List<string>();
        bool cut = false;
        try
        {
            using var reader = new StreamReader(data, new UTF8Encoding(false), detectEncodingFromByteOrderMarks: false, bufferSize: 64 * 1024, leaveOpen: true);
            while (await reader.ReadLineAsync(token).ConfigureAwait(false) is { } line)
            {
                if (line.Length == 0)
                {
                    continue;
                }

                if (names.Count == maxNames)
                {
                    cut = true;
                    break;
                }

                names.Add(line);
            }
        }
        catch
        {
            await Drop(data).ConfigureAwait(false);
            throw;
        }

        if (cut)
        {
            // The rest is not wanted: the connection is dropped rather than read to its end, whatever it replies.
            await Drop(data).ConfigureAwait(false);
            return (names, cut);
        }

        await data.CloseAsync(token).ConfigureAwait(false);
        await data.DisposeAsync().ConfigureAwait(false);
        if (LastReply is not { Success: true, Code: "226" or "250" })
        {
            throw new IOException($"the server did not confirm the listing ({LastReply.Code ?? "no reply"} {LastReply.Message})".TrimEnd());
        }

        return (names, cut);
    }

    private static async Task Drop(FtpDataStream data)
    {
        try
        {
            await data.DisposeAsync().ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or FtpException or TimeoutException or System.Net.Sockets.SocketException or OperationCanceledException)
        {
            // The listing is over either way; the control connection goes with the client.
        }
    }
}
