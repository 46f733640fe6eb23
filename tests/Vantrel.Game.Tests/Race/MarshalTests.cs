using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Game.Race;

namespace Vantrel.Game.Tests.Race;

public class MarshalTests
{
    private static List<StreckenPosten> Marshals(Scene scene) =>
        [.. scene.Find("StreckenPosten")!.Children.Select(o => o.GetComponent<StreckenPosten>()!)];

    // Turned at the step, before the car moved on by that step.
    private static void All_Watch(Track_Drive drive)
    {
        var car = drive.CarObject.Transform.Position;
        Assert.All(Marshals(drive.Scene), m =>
            Assert.True(Vector3.Dot(m.Transform.Forward, Vector3.Normalize(car - m.Transform.Position)) > 0.99f));
    }

    [Fact]
    public void Marshals_watch_the_car_while_frames_are_drawn_and_stand_still_otherwise_without_changing_the_drive()
    {
        Vector3 drawnPosition;
        Quaternion drawnRotation;
        using (var drawn = new Track_Drive("Austria_GP"))
        {
            drawn.Controls(1f, 0.2f);
            drawn.Seconds(4f);
            All_Watch(drawn);
            (drawnPosition, drawnRotation) = (drawn.Body.Position, drawn.Body.Rotation);
        }

        using var unseen = new Track_Drive("Austria_GP");
        unseen.Game.Engine.FramesDrawn = false;
        var standing = Marshals(unseen.Scene).Select(m => m.Transform.Rotation).ToArray();
        unseen.Controls(1f, 0.2f);
        unseen.Seconds(4f);

        Assert.Equal(standing, Marshals(unseen.Scene).Select(m => m.Transform.Rotation));
        // Turning for the picture leaves the car's run alone: the same pose to the bit.
        Assert.Equal(drawnPosition, unseen.Body.Position);
        Assert.Equal(drawnRotation, unseen.Body.Rotation);

        // Drawn again, they take up watching at the next step.
        unseen.Game.Engine.FramesDrawn = true;
        unseen.Seconds(0.1f);
        All_Watch(unseen);
    }
}
