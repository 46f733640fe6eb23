/*
 * Each Update gathers the scene's audio sources, gives every active one that has a clip its own
 * sound alias, and brings that alias in line with the source's play state. Samples are synthesized
 * once per sound and length and cached in _clips; the aliases in _voices share that sample data,
 * so Dispose releases the aliases before the sounds. Update stamps the voices in use with a frame
 * number and releases those left unstamped. If the device did not open, Update and Dispose return
 * at once.
 */
using Raylib_cs;
using Vantrel.Engine.Audio;
using Vantrel.Engine.Core;
using Vantrel.Engine.Platform;
using static Raylib_cs.Raylib;

namespace Vantrel.Engine.Raylib;

/// <summary>
/// Plays the active scene's audio sources with clips synthesized in code: loop, pitch, volume, enabled, play and
/// stop, under the master volume. With no audio device everything stays silent and nothing fails.
/// </summary>
internal sealed unsafe class AudioPlayer : IDisposable
{
    private readonly Dictionary<(SynthesizedSound, float), Sound> _clips = [];
    private readonly Dictionary<AudioSource, Voice> _voices = [];
    private readonly List<AudioSource> _sources = [];
    private readonly List<AudioSource> _gone = [];
    private readonly bool _ready;
    /// <summary>
    /// Starts below the normal volume range, so the first Update passes the real level to raylib.
    /// </summary>
    private float _masterVolume = -1f;
    private int _frame;

    public AudioPlayer(ILog log)
    {
        try
        {
            InitAudioDevice();
            _ready = IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _ready = false;
        }

        if (!_ready)
        {
            log.Info("no audio device: the game runs silent");
        }
    }

    public bool Ready => _ready;

    public void Update(Scene scene, ApplicationState application)
    {
        if (!_ready)
        {
            return;
        }

        if (application.MasterVolume != _masterVolume)
        {
            _masterVolume = application.MasterVolume;
            SetMasterVolume(_masterVolume);
        }

        _frame++;
        _sources.Clear();
        var roots = scene.Roots;
        for (int r = 0; r < roots.Count; r++)
        {
            var root = roots[r];
            root.GetComponentsInChildren(_sources);
        }

        foreach (var source in _sources)
        {
            if (source.IsActiveAndEnabled && source.Clip is not null)
            {
                UpdateSource(source);
            }
        }

        _gone.Clear();
        // An old stamp means the source has left the scene, is inactive or has lost its clip.
        // Sources are listed first and removed afterwards, so the dictionary is not changed while
        // it is enumerated.
        foreach (var (source, voice) in _voices)
        {
            if (voice.Frame != _frame)
            {
                StopSound(voice.Sound);
                UnloadSoundAlias(voice.Sound);
                _gone.Add(source);
            }
        }

        foreach (var source in _gone)
        {
            _voices.Remove(source);
        }
    }

    public void Dispose()
    {
        if (!_ready)
        {
            return;
        }

        foreach (var voice in _voices.Values)
        {
            StopSound(voice.Sound);
            UnloadSoundAlias(voice.Sound);
        }

        foreach (var clip in _clips.Values)
        {
            UnloadSound(clip);
        }

        CloseAudioDevice();
    }

    private void UpdateSource(AudioSource source)
    {
        var clip = source.Clip!;
        if (!_voices.TryGetValue(source, out var voice) || voice.Clip != clip)
        {
            if (voice is not null)
            {
                StopSound(voice.Sound);
                UnloadSoundAlias(voice.Sound);
            }

            // A source already playing starts one count behind, so the comparison further down
            // sees a new play: with PlayCount 3 the voice gets 2 and starts. A source that is not
            // playing gets 3 and stays silent.
            voice = new Voice(LoadSoundAlias(ClipSound(clip)), clip) { PlayCount = source.PlayCount - (source.IsPlaying ? 1 : 0) };
            _voices[source] = voice;
        }

        voice.Frame = _frame;
        if (!source.IsPlaying)
        {
            if (voice.Started)
            {
                StopSound(voice.Sound);
                voice.Started = false;
            }

            // Keeps pace while stopped, so a play that was already cancelled does not set off the
            // sound later.
            voice.PlayCount = source.PlayCount;
            return;
        }

        SetSoundVolume(voice.Sound, Math.Clamp(source.Volume, 0f, 1f));
        SetSoundPitch(voice.Sound, Math.Clamp(float.IsFinite(source.Pitch) ? source.Pitch : 1f, 0.05f, 4f));
        bool playing = IsSoundPlaying(voice.Sound);
        // A changed count means a new play request, which restarts the sound even while it is
        // still heard.
        if (source.PlayCount != voice.PlayCount)
        {
            voice.PlayCount = source.PlayCount;
            PlaySound(voice.Sound);
            voice.Started = true;
        }
        else if (!playing && voice.Started)
        {
            // Started but silent means the clip has run out. Looping is done here by playing it
            // again, so a repeat begins at the next Update after the end.
            if (source.Loop)
            {
                PlaySound(voice.Sound);
            }
            else
            {
                voice.Started = false;
                source.MarkFinished();
            }
        }
        else if (!playing && !voice.Started)
        {
            // Reached when the source plays again with an unchanged count after its voice was
            // stopped.
            PlaySound(voice.Sound);
            voice.Started = true;
        }
    }

    private Sound ClipSound(AudioClip clip)
    {
        var key = (clip.Sound, clip.Seconds);
        if (_clips.TryGetValue(key, out var sound))
        {
            return sound;
        }

        var samples = SoundSynthesizer.Generate(clip.Sound, clip.Seconds);
        // The array stays pinned while raylib reads it; LoadSoundFromWave makes its own copy, so
        // the pointer is not needed afterwards. With one channel, the array length equals the
        // frame count.
        fixed (short* data = samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)samples.Length,
                SampleRate = SoundSynthesizer.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            sound = LoadSoundFromWave(wave);
        }

        _clips[key] = sound;
        return sound;
    }

    private sealed class Voice(Sound sound, AudioClip clip)
    {
        public Sound Sound { get; } = sound;

        public AudioClip Clip { get; } = clip;

        public int PlayCount { get; set; }

        public bool Started { get; set; }

        public int Frame { get; set; }
    }
}
