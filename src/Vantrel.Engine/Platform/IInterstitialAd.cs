namespace Vantrel.Engine.Platform;

/// <summary>A full-screen advertisement shown between screens of the game.</summary>
public interface IInterstitialAd
{
    event EventHandler<EventArgs>? OnAdLoaded;

    event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;

    event EventHandler<EventArgs>? OnAdOpening;

    event EventHandler<EventArgs>? OnAdClosed;

    /// <summary>The player followed the advertisement away from the game.</summary>
    event EventHandler<EventArgs>? OnAdLeavingApplication;

    void LoadAd(AdRequest request);

    /// <summary>Loaded and not shown yet.</summary>
    bool IsLoaded();

    /// <summary>Covers the screen with the loaded advertisement; does nothing unless <see cref="IsLoaded"/>.</summary>
    void Show();

    /// <summary>Takes the advertisement off the screen and silences it for good.</summary>
    void Destroy();
}
