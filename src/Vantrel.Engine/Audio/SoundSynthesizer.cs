namespace Vantrel.Engine.Audio;

/// <summary>
/// Makes the game's sounds in code as 16-bit mono samples. The engine tone is a whole number of cycles long, so it
/// loops without a click; the audio layer changes its pitch by playback rate.
/// </summary>
public static class SoundSynthesizer
{
    public const int SampleRate = 22050;

    public static short[] Generate(SynthesizedSound sound, float seconds)
    {
        seconds = float.IsFinite(seconds) ? Math.Clamp(seconds, 0.05f, 10f) : 1f;
        return sound switch
        {
            SynthesizedSound.Engine => EngineTone(seconds),
            SynthesizedSound.Cheer => Cheer(seconds),
            SynthesizedSound.Click => Click(),
            _ => Beep(seconds),
        };
    }

    /// <summary>The engine tone's fundamental: a whole number of samples per cycle, so the loop joins exactly.</summary>
    public const int EngineHz = 70;

    /// <summary>A low growl: a saw with its harmonics and a slow rumble, whole (double) cycles only.</summary>
    private static short[] EngineTone(float seconds)
    {
        const float baseHz = EngineHz;
        int cycles = Math.Max(2, (int)MathF.Round(seconds * baseHz / 2f) * 2);
        int n = cycles * (SampleRate / EngineHz);
        var samples = new short[n];
        for (int i = 0; i < n; i++)
        {
            float phase = (float)i / n * cycles;
            float t = phase - MathF.Floor(phase);
            float saw = (2f * t) - 1f;
            float second = MathF.Sin(phase * MathF.Tau * 2f);
            float third = MathF.Sin(phase * MathF.Tau * 3f);
            float rumble = MathF.Sin(phase * MathF.Tau * 0.5f);
            float v = (0.45f * saw) + (0.3f * second) + (0.15f * third) + (0.1f * rumble);
            samples[i] = ToSample(v * 0.6f);
        }

        return samples;
    }

    /// <summary>A crowd: filtered noise swelling and fading, with a few whistles on top.</summary>
    private static short[] Cheer(float seconds)
    {
        int n = (int)(seconds * SampleRate);
        var samples = new short[n];
        uint random = 2463534242u;
        float low = 0f;
        for (int i = 0; i < n; i++)
        {
            random ^= random << 13;
            random ^= random >> 17;
            random ^= random << 5;
            float noise = ((random >> 8) * (1f / 16777216f * 2f)) - 1f;
            low += (noise - low) * 0.18f;
            float t = (float)i / n;
            float envelope = MathF.Min(1f, t * 8f) * MathF.Pow(1f - t, 1.5f);
            float whistle = MathF.Sin(MathF.Tau * (1800f + (400f * MathF.Sin(t * 30f))) * i / SampleRate) * (t is > 0.2f and < 0.45f ? 0.15f : 0f);
            samples[i] = ToSample(((low * 1.6f) + whistle) * envelope * 0.7f);
        }

        return samples;
    }

    /// <summary>A short, dry tick for buttons.</summary>
    private static short[] Click()
    {
        int n = SampleRate / 40;
        var samples = new short[n];
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / n;
            samples[i] = ToSample(MathF.Sin(MathF.Tau * 1400f * i / SampleRate) * MathF.Exp(-t * 9f) * 0.6f);
        }

        return samples;
    }

    /// <summary>A clean 880 Hz countdown beep with soft edges.</summary>
    private static short[] Beep(float seconds)
    {
        int n = (int)(MathF.Min(seconds, 0.4f) * SampleRate);
        var samples = new short[n];
        int edge = SampleRate / 200;
        for (int i = 0; i < n; i++)
        {
            float envelope = MathF.Min(1f, MathF.Min(i, n - 1 - i) / (float)edge);
            samples[i] = ToSample(MathF.Sin(MathF.Tau * 880f * i / SampleRate) * envelope * 0.5f);
        }

        return samples;
    }

    private static short ToSample(float v) => (short)(Math.Clamp(v, -1f, 1f) * short.MaxValue);
}
