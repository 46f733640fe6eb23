using Vantrel.Engine.Platform;
using Vantrel.Services.Links;

namespace Vantrel.Services.Tests.Links;

/// <summary>The opener against a real small script standing in for xdg-open: what it receives is what a browser would.</summary>
public sealed class DesktopLinkOpenerTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("vantrel-links-").FullName;
    private readonly MemoryLog _log = new();

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Output => Path.Combine(_dir, "opened.txt");

    /// <summary>A script that writes how many arguments it got, then each on a line of its own.</summary>
    private string Opener_Script()
    {
        var script = Path.Combine(_dir, "fake-open");
        File.WriteAllText(script, $"#!/bin/sh\n{{ echo \"$#\"; for a in \"$@\"; do printf '%s\\n' \"$a\"; done; }} > '{Output}.part'\nmv '{Output}.part' '{Output}'\n");
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        return script;
    }

    private string[]? Wait_For_Output()
    {
        for (int i = 0; i < 200 && !File.Exists(Output); i++)
        {
            Thread.Sleep(25);
        }

        return File.Exists(Output) ? File.ReadAllLines(Output) : null;
    }

    [Theory]
    [InlineData("https://discord.gg/vantrelracing")]
    [InlineData("http://127.0.0.1:8080/page")]
    [InlineData("https://example.com/a?b=1&c=$(touch${IFS}pwned);d=`id`|e>f")]
    public void A_web_address_reaches_the_opener_as_one_argument_untouched_by_any_shell(string link)
    {
        var opener = new DesktopLinkOpener(Opener_Script(), _log);

        opener.OpenUrl(link);

        Assert.True(Wait_For_Output() is { } seen && seen.SequenceEqual(["1", link]), string.Join('\n', _log.Lines.Select(l => l.Message)));
        Assert.False(File.Exists(Path.Combine(_dir, "pwned")));
        Assert.False(File.Exists(Path.Combine(Environment.CurrentDirectory, "pwned")));
    }

    [Theory]
    [InlineData("fb://page/123456")]
    [InlineData("fb://facewebmodal/f?href=https://www.facebook.com/vantrelracing")]
    [InlineData("file:///etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/ghost.zt")]
    [InlineData("--help")]
    [InlineData("www.example.com")]
    [InlineData("https://exa mple.com/")]
    [InlineData("https://example.com/\n--new-window")]
    [InlineData("http://")]
    [InlineData("")]
    public void Anything_but_an_absolute_web_address_is_logged_and_skipped(string link)
    {
        var opener = new DesktopLinkOpener(Opener_Script(), _log);

        opener.OpenUrl(link);

        Assert.False(DesktopLinkOpener.IsWebAddress(link));
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith("link not opened", StringComparison.Ordinal));
        Assert.DoesNotContain(_log.Lines, l => l.Message.StartsWith("opening", StringComparison.Ordinal));

        // The next link the opener gets is the first it has seen.
        const string next = "https://example.com/next";
        opener.OpenUrl(next);
        Assert.Equal(["1", next], Wait_For_Output() ?? []);
    }

    [Fact]
    public void A_missing_opener_command_is_logged_not_thrown()
    {
        var opener = new DesktopLinkOpener(Path.Combine(_dir, "no-such-opener"), _log);

        opener.OpenUrl("https://example.com/");

        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("no-such-opener", StringComparison.Ordinal));
        Assert.Equal("xdg-open", new DesktopLinkOpener(" ", _log).Command);
    }
}
