using System.Numerics;
using Vantrel.Engine.Audio;
using Vantrel.Engine.Core;
using Vantrel.Engine.Input;

namespace Vantrel.Engine.Raylib.Demo;

/// <summary>Drives its object round the demo loop; "Vertical" speeds it up or slows it down.</summary>
public sealed class DemoDriver : Component
{
    public const float BaseSpeed = 13f;

    private static Vector3[]? _path;
    private static float _length;

    /// <summary>How far round the loop, as a fraction of one lap.</summary>
    public float Lap { get; set; }

    public float Speed { get; private set; } = BaseSpeed;

    public AudioSource? EngineSound { get; set; }

    public static Vector3[] TrackPath()
    {
        if (_path is not null)
        {
            return _path;
        }

        const int points = 96;
        var path = new Vector3[points];
        for (int i = 0; i < points; i++)
        {
            // An oval round the middle of the view, started at its near side and run clockwise seen from above.
            float a = MathF.Tau * i / points;
            path[i] = new Vector3(MathF.Sin(a) * 34f, 0f, 14f - (MathF.Cos(a) * 20f));
        }

        _length = 0f;
        for (int i = 0; i < points; i++)
        {
            _length += Vector3.Distance(path[i], path[(i + 1) % points]);
        }

        _path = path;
        return path;
    }

    public override void Start() => Place();

    public override void Update()
    {
        Speed = BaseSpeed * (1f + (0.6f * Input.GetAxis(InputState.Vertical)));
        TrackPath();
        Lap = (Lap + (Speed * Time.DeltaTime / _length)) % 1f;
        Place();
        if (EngineSound is not null)
        {
            EngineSound.Pitch = 0.7f + (Speed / BaseSpeed * 0.5f);
        }
    }

    private void Place()
    {
        var path = TrackPath();
        float f = Lap * path.Length;
        int i = (int)f % path.Length;
        var a = path[i];
        var b = path[(i + 1) % path.Length];
        var p = Vector3.Lerp(a, b, f - MathF.Floor(f));
        Transform.Position = p;
        Transform.LookAt(p + (b - a));
    }
}
