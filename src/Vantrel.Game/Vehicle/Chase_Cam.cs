using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Effects;

namespace Vantrel.Game.Vehicle;

/// <summary>
/// The chase camera, chosen in the settings instead of <see cref="Cam"/>: behind and above the car, turning after it
/// and following its height with a short easing, so a flick of the wheel does not swing the picture; it looks ahead
/// of the car far enough that the next corner is already on screen at the top speed class.
/// </summary>
public sealed class Chase_Cam : Component
{
    /// <summary>Metres behind the car.</summary>
    public const float Distance = 18f;

    /// <summary>Metres above the car.</summary>
    public const float Height = 9f;

    /// <summary>The camera looks at the road this many metres ahead of the car.</summary>
    public const float Look_Ahead = 32f;

    /// <summary>Vertical field of view in degrees: a little wider than the fixed camera's, for the road round a hairpin.</summary>
    public const float Field_Of_View = 60f;

    /// <summary>How fast the camera turns after the car: the share of the gap closed in a second is 1 - e^-rate.</summary>
    public const float Turn_Rate = 4f;

    public const float Height_Rate = 3f;

    /// <summary>A car this far from where the camera expects it was put back: cut to it instead of gliding there.</summary>
    public const float Cut_Distance = 40f;

    public SceneObject target = null!;
    public ParticleSystem? snow;
    public bool show_snow;

    private float _heading;
    private float _height;
    private Vector3 _focus;

    public override void Start()
    {
        Cam.Start_Effects(Engine, snow, show_snow);
        Cut();
    }

    public override void LateUpdate()
    {
        var p = target.Transform.Position;
        var flat = new Vector2(p.X - _focus.X, p.Z - _focus.Z);
        if (flat.Length() > Cut_Distance)
        {
            Cut();
            return;
        }

        float dt = Time.DeltaTime;
        _heading += Wrap_Degrees(Heading_Of(target) - _heading) * (1f - MathF.Exp(-Turn_Rate * dt));
        _heading = Wrap_Degrees(_heading);
        _height += (p.Y - _height) * (1f - MathF.Exp(-Height_Rate * dt));
        Place(p);
    }

    /// <summary>Straight behind the car at once: the first frame and after a put-back.</summary>
    public void Cut()
    {
        _heading = Heading_Of(target);
        _height = target.Transform.Position.Y;
        Place(target.Transform.Position);
    }

    private void Place(Vector3 car)
    {
        _focus = new Vector3(car.X, _height, car.Z);
        float yaw = _heading * (MathF.PI / 180f);
        var forward = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
        Transform.Position = _focus - (forward * Distance) + (Vector3.UnitY * Height);
        Transform.LookAt(_focus + (forward * Look_Ahead), Vector3.UnitY);
    }

    /// <summary>The car's heading on the level in degrees, 0 along +Z, turning towards +X.</summary>
    private static float Heading_Of(SceneObject car)
    {
        var f = car.Transform.Forward;
        return MathF.Abs(f.X) + MathF.Abs(f.Z) < 1e-6f ? 0f : MathF.Atan2(f.X, f.Z) * (180f / MathF.PI);
    }

    private static float Wrap_Degrees(float angle)
    {
        angle %= 360f;
        return angle switch { > 180f => angle - 360f, <= -180f => angle + 360f, _ => angle };
    }
}
