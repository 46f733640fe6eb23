/*
 * Takes one ghost through its full cycle against a loopback FTP server: an autopilot lap is raced
 * and uploaded, the local copy is deleted, the browser lists and downloads it, and a second lap
 * runs against it. Run_Lap drives both laps on the same bed, so the choice made in the browser
 * carries into the second race. Each stage relies on what the one before it left behind, so the
 * steps cannot be reordered.
 */
using Vantrel.Engine.Platform;
using Vantrel.Engine.UI;
using Vantrel.Game.Online;
using Vantrel.Game.Race;
using Vantrel.Game.State;
using Vantrel.TestSupport.Ftp;

namespace Vantrel.Game.Tests.Online;

/// <summary>The whole road of a shared ghost: raced, uploaded, listed, downloaded, chosen and raced against.</summary>
public sealed class Ghost_Exchange_Race_Tests : IDisposable
{
    private readonly LoopbackFtpServer _server = new();

    public void Dispose() => _server.Dispose();

    [Fact]
    public void A_run_fast_enough_to_upload_is_listed_downloaded_chosen_and_raced_in_the_next_race()
    {
        using var bed = new Browser_Bed(_server, player: "Kim", options: new Game_Options { Autopilot = true });
        var first = Run_Lap(bed, "Finnland_GP", 2);
        Assert.True(first.New_Record);
        // The upload goes on in the background after the lap ends, so the server's directory may
        // be read only once the transfers are done.
        Assert.True(bed.Ftp.WaitForTransfers(Browser_Bed.Bound));
        var uploaded = Assert.Single(Directory.GetFiles(Path.Combine(_server.Root, "Finnland_GP", "2")));
        var name = Path.GetFileName(uploaded);
        Assert.StartsWith("Finnland_GP_Kim_", name, StringComparison.Ordinal);

        // Another device of the same player: the server's copy is the only one.
        File.Delete(Path.Combine(bed.Ghost_Directory, name));
        bed.Open();
        var rows = bed.Rows();
        // With the local file gone, Kim's row offers Download rather than Select, while the
        // personal best still has its own row.
        Assert.Equal([(">>", "Personal Best", "Select"), ("#1", "Kim", "Download")], rows.Select(r => (r.Position, r.Name, r.Button)));
        var item = bed.Row(1).GetComponentInChildren<Ghost_Item>()!;
        Assert.True(bed.Row(1).GetComponentInChildren<ButtonWidget>()!.Click());
        Assert.True(bed.Run_Until(() => !item.Is_Pending), "the ghost is downloaded and chosen");
        Assert.Equal(("Kim", rows[1].Time), (bed.Ghost_Panel().Versus, bed.Ghost_Panel().Time));

        Run_Lap(bed, "Finnland_GP", 2);
        var watch = bed.Scene.FindComponent<Race_Watch>()!;
        Assert.Equal("Kim", watch.Ghost_Name);
        Assert.True(watch.Ghost_Samples > 1000, $"{watch.Ghost_Samples} samples");
        Assert.True(watch.Ghost_Travelled > 1000f, $"the ghost car travelled {watch.Ghost_Travelled} m");
        Assert.Empty(bed.Log.AtLeast(LogLevel.Error));
    }

    private static Player Run_Lap(Browser_Bed bed, string track, int speed_class)
    {
        // The preferences have to be set before the scene loads, as the loaded race starts from
        // them.
        Direct_Start.Prepare(bed.Host.Engine.Preferences, track, speed_class, car: 4);
        bed.Host.Engine.Scenes.LoadImmediately(track);
        var race = bed.Scene.Find("Car_1")!.GetComponent<Player>()!;
        // The cap of 21,600 frames makes a car that never finishes fail the test instead of
        // hanging it.
        Assert.True(bed.Host.Host.RunUntil(() => race.finished, maxFrames: 60 * 60 * 6), "the lap finishes");
        bed.Host.Host.RunFrames(3);
        return race;
    }
}
