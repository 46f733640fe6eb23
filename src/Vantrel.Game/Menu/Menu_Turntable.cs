using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Physics;

namespace Vantrel.Game.Menu;

/// <summary>
/// Keeps the menu's display car on its turntable: the car's controller runs in the menu too and reads the same keys
/// the menu is worked with, so the body is put back in place every physics step and turned slowly for show.
/// </summary>
public class Menu_Turntable : Component
{
    public RigidBody? Body;
    public Vector3 Position;
    public float Heading;
    public float Degrees_Per_Second = 18f;

    public override void Awake()
    {
        Position = Transform.Position;
        Body ??= SceneObject.GetComponent<RigidBody>();
    }

    public override void FixedUpdate()
    {
        Heading = (Heading + (Degrees_Per_Second * Time.FixedDeltaTime)) % 360f;
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Heading * (MathF.PI / 180f));
        if (Body is null)
        {
            Transform.Position = Position;
            Transform.Rotation = rotation;
            return;
        }

        Body.Velocity = Vector3.Zero;
        Body.AngularVelocity = Vector3.Zero;
        Body.Rotation = rotation;
        Body.Position = Position;
    }
}
