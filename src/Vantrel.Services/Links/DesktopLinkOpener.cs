using System.ComponentModel;
using System.Diagnostics;
using Vantrel.Engine.Platform;

namespace Vantrel.Services.Links;

/// <summary>
/// Opens web links with the desktop's opener (xdg-open unless the settings name another command). The address goes
/// to the command as one argument, never through a shell, and only absolute http and https addresses are opened:
/// app links (fb://...), files and anything else are logged and skipped.
/// </summary>
public sealed class DesktopLinkOpener : ILinkOpener
{
    public const string DefaultCommand = "xdg-open";

    private readonly string _command;
    private readonly ILog _log;

    public DesktopLinkOpener(string? command, ILog log)
    {
        _command = string.IsNullOrWhiteSpace(command) ? DefaultCommand : command;
        _log = log;
    }

    public string Command => _command;

    /// <summary>True for an absolute http or https address without spaces or control characters.</summary>
    public static bool IsWebAddress(string? link)
    {
        if (string.IsNullOrEmpty(link) || link.Any(c => char.IsWhiteSpace(c) || char.IsControl(c)))
        {
            return false;
        }

        return Uri.TryCreate(link, UriKind.Absolute, out var uri)
            && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            && uri.Host.Length > 0;
    }

    public void OpenUrl(string link)
    {
        if (!IsWebAddress(link))
        {
            _log.Warning($"link not opened (only http and https addresses are): '{Printable(link)}'");
            return;
        }

        var start = new ProcessStartInfo { FileName = _command, UseShellExecute = false };
        start.ArgumentList.Add(link);
        try
        {
            var process = Process.Start(start);
            if (process is null)
            {
                _log.Warning($"link opener '{_command}' did not start");
                return;
            }

            _log.Info($"opening {link} with {_command}");

            // Reaped when it ends, so no opener is left behind as a zombie; nobody waits for it.
            _ = process.WaitForExitAsync().ContinueWith(_ => process.Dispose(), TaskScheduler.Default);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            _log.Warning($"link opener '{_command}' failed: {e.Message}");
        }
    }

    private static string Printable(string? link)
    {
        if (link is null)
        {
            return string.Empty;
        }

        var text = new string([.. link.Take(200).Select(c => char.IsControl(c) ? '?' : c)]);
        return link.Length > 200 ? text + "..." : text;
    }
}
