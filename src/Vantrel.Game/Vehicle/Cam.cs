using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Effects;
using Vantrel.Engine.Hosting;

namespace Vantrel.Game.Vehicle;

/// <summary>
/// Keeps the camera over the car: it follows the car across the ground at a fixed offset and a fixed height and
/// never turns, so the scene places it high and steep enough to read the road in every direction.
/// </summary>
public sealed class Cam : Component
{
    public SceneObject target = null!;
    public Vector3 pos;
    public Vector3 smoothPos;
    public ParticleSystem snow = null!;
    public bool show_snow;
    public float posY;

    public const int Frame_Rate_Cap = 90;

    public override void Start()
    {
        Start_Effects(Engine, snow, show_snow);
        pos = Transform.Position;
        posY = Transform.Position.Y + target.Transform.Position.Y;
    }

    /// <summary>What every race camera does when its scene starts: the frame-rate cap and, where it snows, the snow.</summary>
    public static void Start_Effects(GameEngine engine, ParticleSystem? snow, bool show_snow)
    {
        engine.Clock.TargetFrameRate = Frame_Rate_Cap;
        if (show_snow)
        {
            snow?.Play();
        }
    }

    public override void Update()
    {
        var p = target.Transform.Position;
        smoothPos = new Vector3(p.X + pos.X, posY, p.Z + pos.Z);
    }

    public override void LateUpdate()
    {
        Transform.Position = Vector3.Lerp(Transform.Position, smoothPos, Math.Clamp(5f, 0f, 1f));
    }
}
