using System.Numerics;
using Vantrel.Engine.Core;

namespace Vantrel.Game.Vehicle;

/// <summary>Makes its object pulse in width, once up and down every two seconds.</summary>
public sealed class Ping_Pong_Effect : Component
{
    public override void Start()
    {
    }

    public override void Update()
    {
        var scale = Transform.LocalScale;
        Transform.LocalScale = new Vector3(PingPong(Time.Time, 1f), scale.Y, scale.Z);
    }

    /// <summary>Rises from 0 to <paramref name="length"/>, falls back to 0, and again.</summary>
    internal static float PingPong(float t, float length)
    {
        float cycle = t % (length * 2f);
        if (cycle < 0f)
        {
            cycle += length * 2f;
        }

        return length - MathF.Abs(cycle - length);
    }
}
