using System.Numerics;
using Vantrel.Engine.Mathematics;

namespace Vantrel.Engine.Effects;

/// <summary>
/// The moving particles of one <see cref="ParticleSystem"/>: emission by rate while playing and emitting, bursts,
/// the end of a non-looping system, ageing, gravity and death. Plain arithmetic, so it runs and is tested headless;
/// the drawing layer steps it once per frame and draws <see cref="Live"/>.
/// </summary>
public sealed class ParticleSimulation
{
    private Particle[] _particles = [];
    private int _count;
    private float _emitDebt;
    private int _seenPlayCount;
    private uint _random;

    public ParticleSimulation(int seed = 12345)
    {
        _random = (uint)seed | 1u;
    }

    public int Count => _count;

    public ReadOnlySpan<Particle> Live => _particles.AsSpan(0, _count);

    /// <summary>
    /// Advances by <paramref name="dt"/> seconds with the emitter at <paramref name="position"/> facing
    /// <paramref name="rotation"/>. <paramref name="countScale"/> (the quality level's share) scales the rate, the
    /// bursts and the particle limit.
    /// </summary>
    public void Step(ParticleSystem system, Vector3 position, Quaternion rotation, float dt, float countScale = 1f)
    {
        if (!float.IsFinite(dt) || dt < 0f)
        {
            dt = 0f;
        }

        countScale = Math.Clamp(countScale, 0f, 1f);
        int limit = Math.Max(1, (int)MathF.Ceiling(system.MaxParticles * countScale));
        if (_particles.Length < limit)
        {
            Array.Resize(ref _particles, limit);
        }

        if (system.PlayCount != _seenPlayCount)
        {
            _seenPlayCount = system.PlayCount;
            _emitDebt = 0f;
        }

        Age(system, dt);

        if (system.IsPlaying)
        {
            system.PlayTime += dt;
            if (!system.Loop && system.PlayTime >= system.Duration)
            {
                system.Stop();
            }
            else if (system.Emitting)
            {
                _emitDebt += system.RatePerSecond * countScale * dt;
                int due = (int)_emitDebt;
                _emitDebt -= due;
                Spawn(system, position, rotation, due, limit);
            }
        }

        if (system.PendingBurst > 0)
        {
            int burst = Math.Max(1, (int)MathF.Round(system.PendingBurst * countScale));
            system.PendingBurst = 0;
            Spawn(system, position, rotation, burst, limit);
        }
    }

    public void Clear()
    {
        _count = 0;
        _emitDebt = 0f;
    }

    private void Age(ParticleSystem system, float dt)
    {
        var gravity = system.Gravity;
        int i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Keep the array dense: the last particle takes the dead one's place.
                _particles[i] = _particles[_count - 1];
                _count--;
                continue;
            }

            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            i++;
        }
    }

    private void Spawn(ParticleSystem system, Vector3 position, Quaternion rotation, int count, int limit)
    {
        for (int n = 0; n < count && _count < limit; n++)
        {
            var local = LocalStart(system, out var direction);
            var worldDirection = Vector3.Transform(direction, rotation);
            float speed = MathF.Max(0f, system.StartSpeed + ((Next() * 2f) - 1f) * system.SpeedJitter);
            var offset = Vector3.Transform(local, rotation);
            _particles[_count++] = new Particle
            {
                Position = system.LocalSpace ? offset : position + offset,
                Velocity = worldDirection * speed,
                Age = 0f,
                Lifetime = MathF.Max(0.01f, system.Lifetime * (0.8f + (Next() * 0.4f))),
                StartColor = system.Palette.Length > 0 ? system.Palette[(int)(Next() * system.Palette.Length) % system.Palette.Length] : system.StartColor,
                Spin = Next() * MathF.Tau,
            };
        }
    }

    private Vector3 LocalStart(ParticleSystem system, out Vector3 direction)
    {
        switch (system.Shape)
        {
            case ParticleShape.Box:
                direction = Vector3.UnitZ;
                return new Vector3(Next() - 0.5f, Next() - 0.5f, Next() - 0.5f) * system.ShapeSize;
            case ParticleShape.Cone:
                float open = system.ConeAngle * (MathF.PI / 180f) * MathF.Sqrt(Next());
                float around = Next() * MathF.Tau;
                direction = new Vector3(MathF.Sin(open) * MathF.Cos(around), MathF.Sin(open) * MathF.Sin(around), MathF.Cos(open));
                return Vector3.Zero;
            default:
                direction = RandomUnit();
                return Vector3.Zero;
        }
    }

    private Vector3 RandomUnit()
    {
        float z = (Next() * 2f) - 1f;
        float a = Next() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - (z * z)));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    /// <summary>A number in [0, 1) from a small xorshift: deterministic and allocation free.</summary>
    private float Next()
    {
        _random ^= _random << 13;
        _random ^= _random >> 17;
        _random ^= _random << 5;
        return (_random >> 8) * (1f / 16777216f);
    }

    /// <summary>Colour of a particle now, from its start colour towards the system's end colour.</summary>
    public static Color ColorOf(in Particle p, ParticleSystem system) =>
        Color.Lerp(p.StartColor, system.Palette.Length > 0 ? p.StartColor.WithAlpha(system.EndColor.A) : system.EndColor, p.Progress);

    public static float SizeOf(in Particle p, ParticleSystem system) => system.StartSize + ((system.EndSize - system.StartSize) * p.Progress);
}
