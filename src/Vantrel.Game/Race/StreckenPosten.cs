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
        // A scene without the car (a preview of the track) leaves the marshal as he stands.
        if (Target is null)
        {
            return;
        }

        Transform.LookAt(Target.Transform.Position, Vector3.UnitY);
    }
}
