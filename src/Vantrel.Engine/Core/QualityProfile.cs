namespace Vantrel.Engine.Core;

/// <summary>
/// What one quality level draws. Low keeps the frame cheap on software rendering (no shadows, fewer particles and
/// trees, a shorter view, surfaces in their plain colour instead of the noise textures of asphalt and grass);
/// High adds edge smoothing (anti-aliasing after the fact, which on software rendering costs a fraction of
/// multisampling and switches at once), more particles, all scenery and a longer view.
/// </summary>
public sealed record QualityProfile(
    int Level,
    bool EdgeSmoothing,
    bool Shadows,
    bool Fog,
    float ParticleScale,
    int SceneryDetail,
    float DrawDistance,
    bool TextureDetail)
{
    private static readonly QualityProfile[] Levels =
    [
        new(0, EdgeSmoothing: false, Shadows: false, Fog: true, ParticleScale: 0.4f, SceneryDetail: 0, DrawDistance: 320f, TextureDetail: false),
        new(1, EdgeSmoothing: false, Shadows: true, Fog: true, ParticleScale: 0.7f, SceneryDetail: 1, DrawDistance: 550f, TextureDetail: true),
        new(2, EdgeSmoothing: true, Shadows: true, Fog: true, ParticleScale: 1f, SceneryDetail: 2, DrawDistance: 900f, TextureDetail: true),
    ];

    public static QualityProfile For(int level) => Levels[Math.Clamp(level, 0, Levels.Length - 1)];
}
