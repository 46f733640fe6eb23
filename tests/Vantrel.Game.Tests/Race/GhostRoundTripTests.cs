/*
 * Records a lap, saves it as the personal best and races it as the ghost in a second scene. Both
 * scenes get the same record and replay objects, so the second Start has to load the samples,
 * splits and time that the first finish stored. The car is moved by hand, one unit along Z per
 * frame, which makes the ghost's path predictable.
 */
using System.Numerics;
using Vantrel.Game.Tests.Support;
using GhostRun = Vantrel.Game.Ghost.Ghost;

namespace Vantrel.Game.Tests.Race;

public class GhostRoundTripTests
{
    [Fact]
    public void A_recorded_record_run_is_raced_as_the_ghost_of_the_next_run_and_the_ghost_car_moves()
    {
        using var game = new GameTestHost();
        var record = new GhostRun();
        var replay = new GhostRun();
        // At 0.02 s a frame the 120 frames last 2.4 s and give about one sample each.
        game.Host.FrameTime = 0.02f;

        var first = RaceTestScene.Start(game, record: record, replay: replay);
        first.Pass("1");
        for (int frame = 1; frame <= 120; frame++)
        {
            first.Player.Transform.Position = new Vector3(0f, 0.5f, frame);
            game.Host.RunFrame();
            // Frames 30, 60 and 90 pass gates 2, 3 and 4; frame 120 is left out because gate 1
            // then ends the lap.
            if (frame % 30 == 0 && frame < 120)
            {
                first.Pass((frame / 30 + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
        }

        first.Pass("1");
        Assert.True(first.Player.New_Record);
        int samples = record.timeStamp.Count;
        Assert.InRange(samples, 119, 121);

        var second = RaceTestScene.Start(game, record: record, replay: replay);
        Assert.Equal(samples, replay.timeStamp.Count);
        Assert.Equal(first.Player.Sektor_Time.zeiten_list, second.Player.Best_Time.zeiten_list);
        Assert.Equal(first.Player.Lap_Time_Count, second.Player.Current_Best_Time);
        var ghostCar = second.Ghost_Car;
        Assert.False(ghostCar.Ghost_Mesh!.ActiveSelf);

        second.Pass("1");
        game.Host.RunFrames(10);
        var early = ghostCar.Transform.Position;
        game.Host.RunFrames(50);
        var later = ghostCar.Transform.Position;

        Assert.True(ghostCar.Ghost_Mesh.ActiveSelf);
        // Fifty frames should carry the ghost about 50 units, so 40 leaves room for interpolation.
        Assert.True(later.Z > early.Z + 40f, $"the ghost car went from {early} to {later}");
        Assert.Equal(0.5f, later.Y, 3);
    }
}
