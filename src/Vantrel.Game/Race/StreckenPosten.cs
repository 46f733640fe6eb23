using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Game.Scenes;

namespace Vantrel.Game.Race;

/// <summary>A track marshal by the road who turns to watch the player's car go by.</summary>
public class StreckenPosten : Component
{
    public SceneObject? Target;

    public override void Start()
    {
        Target = Scene.Find(Car_Builder.Car_Name);
    }

    public override void FixedUpdate()
    {
        // A scene without the car (a preview of the track) leaves the marshal as he stands, and so does a run nobody
        // watches: he only turns for the picture (20 of them turned every step were 5-6 % of a headless lap).
        if (Target is null || !Engine.FramesDrawn)
        {
            return;
        }

        Transform.LookAt(Target.Transform.Position, Vector3.UnitY);
    }
}
