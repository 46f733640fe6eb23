/*
 * Shares messages through a ClipboardShareSheet and checks the clipboard, the on-screen
 * ShareNotice and the log. The headless host supplies the scene, the log and the frames that let a
 * notice run out, and an in-memory clipboard takes the text.
 */
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Platform;
using Vantrel.Services.Sharing;

namespace Vantrel.Services.Tests.Sharing;

public sealed class ClipboardShareSheetTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly MemoryClipboard _clipboard = new();

    /// <summary>
    /// The sheet asks for the active scene, so one has to be loaded before a share.
    /// </summary>
    public ClipboardShareSheetTests()
    {
        _host.Engine.Scenes.Register("Plain", scene => scene.CreateObject("Ground"));
        _host.Engine.Scenes.LoadImmediately("Plain");
    }

    public void Dispose() => _host.Dispose();

    private ClipboardShareSheet Sheet() => new(() => _clipboard, () => _host.Engine.ActiveScene, _host.Log);

    private static ShareChooser Message(string action, string type, string subject, string text) =>
        ShareIntent.CreateChooser(new ShareIntent().SetAction(action).SetType(type).PutExtra(ShareIntent.ExtraSubject, subject).PutExtra(ShareIntent.ExtraText, text), "Title");

    /// <summary>
    /// The cases fail in turn on the action, the type and the empty content.
    /// </summary>
    [Theory]
    [InlineData("android.intent.action.VIEW", "text/plain", "Subject", "https://x.example/")]
    [InlineData(ShareIntent.ActionSend, "image/png", "Subject", "https://x.example/")]
    [InlineData(ShareIntent.ActionSend, "text/plain", "", "")]
    public void Only_a_text_message_with_something_in_it_reaches_the_clipboard(string action, string type, string subject, string text)
    {
        // Text set beforehand shows that a refused share leaves the clipboard untouched.
        _clipboard.SetText("kept");

        Sheet().StartActivity(Message(action, type, subject, text));

        Assert.Equal("kept", _clipboard.GetText());
        Assert.Null(_host.Scene.FindComponent<ShareNotice>());
        Assert.Contains(_host.MemoryLog!.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith("share:", StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_share_replaces_the_notice_and_the_clipboard()
    {
        var sheet = Sheet();
        sheet.StartActivity(Message(ShareIntent.ActionSend, "text/plain", "First", "https://one.example/"));
        _host.RunFrames(60);
        sheet.StartActivity(Message(ShareIntent.ActionSend, "text/plain", "", "https://two.example/"));
        _host.RunFrame();

        Assert.Equal("https://two.example/", _clipboard.GetText());
        // Assert.Single demands one notice object, so the first must be gone and not merely
        // covered.
        var notice = Assert.Single(_host.Scene.Roots, o => o.Name == ShareNotice.ObjectName).GetComponent<ShareNotice>()!;
        Assert.Equal("Copied to clipboard: https://two.example/", notice.Message);

        // Three seconds from the second share, not from the first.
        _host.RunFrames(150);
        // This check comes 1 + 150 = 151 frames after the second share but 211 after the first.
        // The notice is gone 191 frames after its share, so a timer still counting from the first
        // share would already have removed it here.
        Assert.NotNull(_host.Scene.FindComponent<ShareNotice>());
        _host.RunFrames(40);
        Assert.Null(_host.Scene.FindComponent<ShareNotice>());
    }
}
