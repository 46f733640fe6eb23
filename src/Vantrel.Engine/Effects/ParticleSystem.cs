using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Mathematics;

namespace Vantrel.Engine.Effects;

/// <summary>
/// Particles as data: what to emit and how they move. The drawing layer simulates and draws them; the game only
/// plays, stops, bursts and switches emission.
/// </summary>
public sealed class ParticleSystem : Component
{
    /// <summary>Continuous emission is on; a stopped system does not emit whatever this says.</summary>
    public bool Emitting { get; set; } = true;

    public bool IsPlaying { get; private set; }

    public bool PlayOnAwake { get; set; }

    public bool Loop { get; set; } = true;

    /// <summary>Seconds a non-looping system plays before it stops emitting.</summary>
    public float Duration { get; set; } = 1f;

    public float RatePerSecond { get; set; } = 20f;

    public float Lifetime { get; set; } = 1f;

    public float StartSpeed { get; set; } = 2f;

    public float SpeedJitter { get; set; } = 0.5f;

    public float StartSize { get; set; } = 0.2f;

    public float EndSize { get; set; } = 0.4f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>Several start colours picked at random per particle (confetti); empty uses <see cref="StartColor"/>.</summary>
    public Color[] Palette { get; set; } = [];

    public Vector3 Gravity { get; set; } = Vector3.Zero;

    public ParticleShape Shape { get; set; } = ParticleShape.Point;

    public Vector3 ShapeSize { get; set; } = Vector3.One;

    public float ConeAngle { get; set; } = 15f;

    public int MaxParticles { get; set; } = 200;

    /// <summary>Particles keep moving with the emitter (snow around the camera) rather than staying where they were born.</summary>
    public bool LocalSpace { get; set; }

    /// <summary>Particles waiting to be born at once, counted by the drawing layer as it emits them.</summary>
    public int PendingBurst { get; set; }

    /// <summary>Seconds since the last <see cref="Play"/>.</summary>
    public float PlayTime { get; set; }

    /// <summary>Bumped on every <see cref="Play"/>, so the drawing layer can restart a system already playing.</summary>
    public int PlayCount { get; private set; }

    /// <summary>The live particles, stepped by the drawing layer.</summary>
    public ParticleSimulation Simulation { get; private set; } = new();

    public override void Awake()
    {
        if (PlayOnAwake)
        {
            Play();
        }
    }

    public void Play()
    {
        IsPlaying = true;
        PlayTime = 0f;
        PlayCount++;
    }

    public void Stop() => IsPlaying = false;

    /// <summary>Emits <paramref name="count"/> particles at once, playing or not.</summary>
    public void Emit(int count) => PendingBurst += Math.Max(0, count);

    /// <summary>A copy starts with no particles of its own.</summary>
    protected override void OnCopied(Component original, CopyMap map) => Simulation = new ParticleSimulation(PlayCount + 7);
}
