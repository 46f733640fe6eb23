using Vantrel.Engine.Core;
using Vantrel.Engine.Platform;

namespace Vantrel.Services.Ads;

/// <summary>
/// The desktop's advertising network: it serves the game's own advertisements (its tracks and cars, handed in by the
/// game) after a short wait, as a real network would, and shows them over the scene that asked for them. Answers
/// come through the main-thread queue, so they never arrive inside the call that asked.
/// </summary>
public sealed class HouseAdvertising : IAdvertising
{
    public const string SwitchedOff = "Advertising is switched off";
    public const string NoAdUnit = "No ad unit identifier";

    private readonly MainThreadQueue _mainThread;
    private readonly Func<Scene?> _activeScene;
    private Lazy<IReadOnlyList<HouseAd>> _ads = new(() => []);
    private int _next;

    /// <param name="activeScene">The scene advertisements open in: the active one.</param>
    public HouseAdvertising(HouseAdvertisingOptions options, MainThreadQueue mainThread, ILog log, Func<Scene?> activeScene)
    {
        Options = options;
        _mainThread = mainThread;
        Log = log;
        _activeScene = activeScene;
    }

    public HouseAdvertisingOptions Options { get; }

    internal ILog Log { get; }

    public void Initialize(Action<AdInitializationStatus> completion)
    {
        var status = new AdInitializationStatus(Options.Enabled, Options.Enabled ? "house advertisements ready" : SwitchedOff);
        _mainThread.Post(() => completion(status));
    }

    public IInterstitialAd CreateInterstitial(string adUnitId) => new HouseInterstitialAd(new AdSlot(this, adUnitId, "interstitial"));

    public IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position) => new HouseBannerView(new AdSlot(this, adUnitId, "banner"), size, position);

    public IRewardedAd CreateRewarded(string adUnitId) => new HouseRewardedAd(new AdSlot(this, adUnitId, "rewarded"));

    public void SetHouseAds(Func<IReadOnlyList<HouseAd>> ads) => _ads = new(() => [.. ads()], LazyThreadSafetyMode.None);

    internal Scene? ActiveScene => _activeScene();

    internal void Post(Action action) => _mainThread.Post(action);

    /// <summary>
    /// Answers a load later: the next advertisement in turn, or why there is none. <paramref name="chosen"/> hears
    /// which one it will be on the frame after the request, before the answer.
    /// </summary>
    internal void Answer(string adUnitId, Action<HouseAd> loaded, Action<string> failed, Action<HouseAd>? chosen = null)
    {
        if (!Options.Enabled)
        {
            _mainThread.Post(() => failed(SwitchedOff));
            return;
        }

        if (string.IsNullOrWhiteSpace(adUnitId))
        {
            _mainThread.Post(() => failed(NoAdUnit));
            return;
        }

        // The advertisement is chosen (and the advertisements made, the first time) on the frame after the request,
        // not when it is answered: the wait is the same, and a banner can be made ready while it lasts, so the frames
        // after the wait, once the screen is in steady use, make nothing new.
        HouseAd? ad = null;
        _mainThread.Post(() =>
        {
            ad = Choose();
            if (ad is not null)
            {
                chosen?.Invoke(ad);
            }
        });
        _mainThread.PostAfter(Options.LoadSeconds, () =>
        {
            if (ad is null)
            {
                failed(AdFailedToLoadEventArgs.NoFill);
                return;
            }

            loaded(ad);
        });
    }

    /// <summary>The next advertisement in turn, or null when there is nothing to fill with.</summary>
    private HouseAd? Choose()
    {
        if (!Options.Fill || _ads.Value.Count == 0)
        {
            return null;
        }

        var ad = _ads.Value[_next % _ads.Value.Count];
        _next = (_next + 1) % _ads.Value.Count;
        return ad;
    }
}
