/*
 * Checks the generated sound samples by their numbers: each sound must be long and loud enough to
 * hear, and the engine tone must repeat without a jump. Both tests call SoundSynthesizer.Generate
 * and share no state.
 */
using Vantrel.Engine.Audio;

namespace Vantrel.Engine.Tests.Audio;

public sealed class SoundSynthesizerTests
{
    [Theory]
    [InlineData(SynthesizedSound.Engine)]
    [InlineData(SynthesizedSound.Cheer)]
    [InlineData(SynthesizedSound.Click)]
    [InlineData(SynthesizedSound.Beep)]
    public void Every_sound_is_audible_and_not_clipped_flat(SynthesizedSound sound)
    {
        var samples = SoundSynthesizer.Generate(sound, 1f);
        Assert.True(samples.Length > SoundSynthesizer.SampleRate / 100);
        // The root mean square relative to full scale: silence gives 0, a full-scale sine about
        // 0.71 and a full-scale square wave 1, so the upper limit rejects a flattened signal.
        double rms = Math.Sqrt(samples.Average(s => (double)s * s)) / short.MaxValue;
        Assert.InRange(rms, 0.02, 0.7);
    }

    [Fact]
    public void The_engine_tone_loops_without_a_seam()
    {
        var samples = SoundSynthesizer.Generate(SynthesizedSound.Engine, 1f);
        // Two cycles of EngineHz, in whole samples. The length must be a multiple of this, so that
        // the last period can be compared with the first.
        int period = 2 * SoundSynthesizer.SampleRate / SoundSynthesizer.EngineHz;
        Assert.Equal(0, samples.Length % period);

        // Played again from the start, the tone goes on exactly as it would one slow cycle later.
        for (int i = 0; i < 50; i++)
        {
            Assert.InRange(samples[samples.Length - period + i] - samples[i], -2, 2);
        }
    }
}
