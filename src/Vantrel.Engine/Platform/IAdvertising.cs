namespace Vantrel.Engine.Platform;

/// <summary>
/// The advertising network: full-screen interstitials, banners and rewarded advertisements for ad unit identifiers.
/// Every event of the advertisements it makes is raised on the main thread between frames, never inside the call that
/// started it. An advertisement belongs to the scene that was active when it was made: once that scene has ended it
/// raises nothing more and shows nothing.
/// </summary>
public interface IAdvertising
{
    /// <summary>Starts the network up; <paramref name="completion"/> runs later with its state. Loads do not wait for it.</summary>
    void Initialize(Action<AdInitializationStatus> completion);

    IInterstitialAd CreateInterstitial(string adUnitId);

    /// <summary>A banner of <paramref name="size"/> at <paramref name="position"/>; it shows itself once loaded.</summary>
    IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position);

    IRewardedAd CreateRewarded(string adUnitId);

    /// <summary>
    /// What the game advertises of itself, made on the first load that needs it (a run that shows no advertisement
    /// never pays for making them); loads fail with no fill while it is empty.
    /// </summary>
    void SetHouseAds(Func<IReadOnlyList<HouseAd>> ads);
}
