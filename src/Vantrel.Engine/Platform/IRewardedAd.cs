namespace Vantrel.Engine.Platform;

/// <summary>
/// A full-screen advertisement that grants a reward when watched to the end. <see cref="OnUserEarnedReward"/> comes
/// before <see cref="OnAdClosed"/>; an advertisement closed early raises only <see cref="OnAdClosed"/>.
/// </summary>
public interface IRewardedAd
{
    event EventHandler<EventArgs>? OnAdLoaded;

    event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;

    event EventHandler<EventArgs>? OnAdOpening;

    event EventHandler<AdErrorEventArgs>? OnAdFailedToShow;

    event EventHandler<Reward>? OnUserEarnedReward;

    event EventHandler<EventArgs>? OnAdClosed;

    void LoadAd(AdRequest request);

    /// <summary>Loaded and not shown yet.</summary>
    bool IsLoaded();

    /// <summary>Covers the screen with the loaded advertisement; raises <see cref="OnAdFailedToShow"/> when it cannot.</summary>
    void Show();

    void Destroy();
}
