namespace Vantrel.Engine.Audio;

/// <summary>The sounds the audio layer makes in code.</summary>
public enum SynthesizedSound
{
    /// <summary>A looping engine tone whose pitch follows the source's pitch.</summary>
    Engine,
    Cheer,
    Click,
    Beep,
}
