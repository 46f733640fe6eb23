namespace Vantrel.Engine.Platform;

/// <summary>A strip advertisement at an edge of the screen, shown once loaded until destroyed or its scene ends.</summary>
public interface IBannerView
{
    /// <summary>On the screen now.</summary>
    bool IsShowing { get; }

    /// <summary>The strip's height in UI layout units while it shows (0 otherwise), so the screen can make room.</summary>
    float Height { get; }

    /// <summary>
    /// The room the strip takes, in UI layout units, from the moment it is asked for until it is destroyed (0 when it
    /// can never show), so that a screen can lay itself out once and nothing moves when the banner arrives.
    /// </summary>
    float ReservedHeight { get; }

    AdPosition Position { get; }

    void LoadAd(AdRequest request);

    void Destroy();
}
