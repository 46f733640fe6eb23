namespace Vantrel.Engine.Audio;

/// <summary>A sound the audio layer synthesizes by name; the game only refers to it.</summary>
public sealed record AudioClip(string Name, SynthesizedSound Sound, float Seconds = 1f);
