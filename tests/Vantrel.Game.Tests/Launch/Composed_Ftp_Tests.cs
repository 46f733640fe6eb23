/*
 * Checks on which thread the composed game hands over an FTP listing. A scripted server offers one
 * file name, the game is built from a settings file as for a headless run, and the callback notes
 * its thread and the names. The test thread plays the main thread: it waits for the transfer, sees
 * that nothing was delivered yet, then runs one frame.
 */
using System.Net;
using Vantrel.Launch;
using Vantrel.TestSupport.Ftp;
using Vantrel.Settings;

namespace Vantrel.Game.Tests.Launch;

/// <summary>The FTP client as the game composes it for a run, against a server on loopback.</summary>
public sealed class Composed_Ftp_Tests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("vantrel-composed-ftp-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_listing_answers_on_the_main_thread_between_frames_never_on_the_thread_that_finished_it()
    {
        using var server = new ScriptedFtpServer { Listing = ["Netherlands_GP_Sam_79_0_ghost.zt"] };
        var file = Path.Combine(_dir, "settings.json");
        File.WriteAllText(file, $$"""
            { "ftp": { "host": "{{server.HostUrl}}", "listHost": "{{server.ListUrl}}", "username": "racer", "timeoutSeconds": 5 } }
            """);
        var settings = SettingsLoader.Load(file, mustExist: true, new Dictionary<string, string?> { ["VANTREL_FTP__PASSWORD"] = "scripted-pw" });
        var data = Directory.CreateDirectory(Path.Combine(_dir, "data")).FullName;
        using var game = GameComposition.Compose(LaunchOptions.TryParse(["--headless"], out _)!, settings, data);
        int? answered_on = null;
        IReadOnlyList<string>? names = null;

        game.Ftp.ListNames(server.ListUrl + "Netherlands_GP/0/", new NetworkCredential("racer", "scripted-pw"), listed => listed, listed =>
        {
            names = listed;
            answered_on = Environment.CurrentManagedThreadId;
        });
        Assert.True(game.Ftp.WaitForTransfers(TimeSpan.FromSeconds(30)));

        // The transfer is over, yet the callback has not run: a client answering straight from its
        // worker thread would have set the value by now.
        Assert.Null(answered_on);
        game.Engine.RunFrame(1f / 60f);
        // The callback ran inside the frame just made, hence on the thread that called it.
        Assert.Equal(Environment.CurrentManagedThreadId, answered_on);
        Assert.Equal(["Netherlands_GP_Sam_79_0_ghost.zt"], names);
    }
}
