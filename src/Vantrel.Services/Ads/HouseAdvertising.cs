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
    private bool _adsRequested;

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

    public void SetHouseAds(Func<IReadOnlyList<HouseAd>> ads)
    {
        _ads = new(() => [.. ads()], LazyThreadSafetyMode.None);
        _adsRequested = false;
    }

    internal Scene? ActiveScene => _activeScene();

    internal void Post(Action action) => _mainThread.Post(action);

    /// <summary>Answers a load later: the next advertisement in turn, or why there is none.</summary>
    internal void Answer(string adUnitId, Action<HouseAd> loaded, Action<string> failed)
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

        if (!_adsRequested)
        {
            // The advertisements are made on the frame after the first request, not when it is answered: the wait is
            // the same, and the frames after it, once the screen is in steady use, make nothing new.
            _adsRequested = true;
            _mainThread.Post(() => _ = _ads.Value);
        }

        _mainThread.PostAfter(Options.LoadSeconds, () =>
        {
            if (!Options.Fill || _ads.Value.Count == 0)
            {
                failed(AdFailedToLoadEventArgs.NoFill);
                return;
            }

            var ad = _ads.Value[_next % _ads.Value.Count];
            _next = (_next + 1) % _ads.Value.Count;
            loaded(ad);
        });
    }
}
