using Vantrel.Engine.Core;

namespace Vantrel.Engine.Audio;

/// <summary>Plays a clip at its object's position; with no audio device it keeps its state silently.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    public float Pitch { get; set; } = 1f;

    public float Volume { get; set; } = 1f;

    public bool PlayOnAwake { get; set; }

    public bool IsPlaying { get; private set; }

    /// <summary>Bumped on every <see cref="Play"/>, so the audio layer restarts a clip already playing.</summary>
    public int PlayCount { get; private set; }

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
        PlayCount++;
    }

    public void Stop() => IsPlaying = false;

    /// <summary>The audio layer reports the end of a clip that does not loop.</summary>
    public void MarkFinished() => IsPlaying = false;
}
