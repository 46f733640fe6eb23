using Vantrel.Engine.Core;
using Vantrel.Engine.Platform;

namespace Vantrel.Services.Sharing;

/// <summary>
/// Sharing on the desktop, which has no share sheet: a text message's subject and text go to the clipboard, ready to
/// paste wherever the player wants to share them, and a short notice under the chooser's title says so.
/// </summary>
public sealed class ClipboardShareSheet : IShareSheet
{
    public const string TextType = "text/plain";
    public const string NoticePrefix = "Copied to clipboard: ";

    private readonly Func<IClipboard> _clipboard;
    private readonly Func<Scene?> _overlayScene;
    private readonly ILog _log;

    /// <param name="clipboard">The clipboard at the moment of sharing (the window's, once there is one).</param>
    /// <param name="overlayScene">The scene the notice shows in (the active one).</param>
    public ClipboardShareSheet(Func<IClipboard> clipboard, Func<Scene?> overlayScene, ILog log)
    {
        _clipboard = clipboard;
        _overlayScene = overlayScene;
        _log = log;
    }

    /// <summary>What goes on the clipboard for a message: its subject and its text, one per line, empty ones left out.</summary>
    public static string ClipboardText(ShareIntent message) =>
        string.Join('\n', new[] { message.GetStringExtra(ShareIntent.ExtraSubject), message.GetStringExtra(ShareIntent.ExtraText) }.Where(s => s.Length > 0));

    public void StartActivity(ShareChooser chooser)
    {
        var message = chooser.Target;
        if (message.Action != ShareIntent.ActionSend || message.Type != TextType)
        {
            _log.Warning($"share: only text messages can be shared here, not {message.Action} of {message.Type}");
            return;
        }

        var text = ClipboardText(message);
        if (text.Length == 0)
        {
            _log.Warning("share: the message is empty");
            return;
        }

        _clipboard().SetText(text);
        _log.Info("share: message copied to the clipboard");
        if (_overlayScene() is { IsLive: true } scene)
        {
            ShareNotice.Show(scene, chooser.Title, NoticePrefix + text.Replace('\n', ' '));
        }
    }
}
