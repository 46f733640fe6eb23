/*
 * Sets up one headless engine with the house advertising network on it, for tests that drive time
 * by counting frames. The constructor loads scene A before it builds the network, and scene B is
 * there to switch to. Interstitial and Rewarded create ads whose handlers write to the shared
 * Events list; the test then loads and shows them and steps the engine with Frames or Press.
 * Overlay and Text read back what is on the screen.
 */
using Vantrel.Engine.Core;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Input;
using Vantrel.Engine.Mathematics;
using Vantrel.Engine.Platform;
using Vantrel.Engine.UI;
using Vantrel.Services.Ads;

namespace Vantrel.Services.Tests.Ads;

/// <summary>
/// The house network on a headless engine at 60 frames a second, with two plain scenes to show advertisements in and
/// a record of every event in the order it arrived.
/// </summary>
internal sealed class AdsTestBed : IDisposable
{
    public static readonly HouseAd Track = new("Netherlands GP", "Gold is under 01:09:400.", "RACE IT NOW", new Color(1f, 0.4f, 0.1f, 1f), [new(0f, 0f), new(1f, 0f), new(0.5f, 1f)]);

    public AdsTestBed(HouseAdvertisingOptions? options = null, bool content = true)
    {
        Host = new HeadlessHost();
        Host.Engine.Scenes.Register("A", s => s.CreateObject("Camera"));
        Host.Engine.Scenes.Register("B", s => s.CreateObject("Camera"));
        Host.Engine.Scenes.LoadImmediately("A");
        // The scene is passed as a function, so the network sees the scene active at the time it
        // asks, not the one loaded here.
        Network = new HouseAdvertising(options ?? new HouseAdvertisingOptions(), Host.Engine.MainThread, Host.Log, () => Host.Engine.ActiveScene);
        if (content)
        {
            // The two ads differ only in their title, which is how tests tell whose turn it is.
            Network.SetHouseAds(() => [Track, Track with { Title = "Car 4" }]);
        }
    }

    public HeadlessHost Host { get; }

    public HouseAdvertising Network { get; }

    public List<string> Events { get; } = [];

    public Scene Scene => Host.Scene;

    /// <summary>Frames of the default load wait (1.5 s at 60 frames a second), one more for rounding.</summary>
    public const int Load_Frames = 91;

    /// <summary>
    /// Failures to show are not recorded for interstitials, unlike for rewarded ads.
    /// </summary>
    public IInterstitialAd Interstitial()
    {
        var ad = Network.CreateInterstitial("unit");
        ad.OnAdLoaded += (_, _) => Events.Add("loaded");
        ad.OnAdFailedToLoad += (_, e) => Events.Add("failed to load: " + e.Message);
        ad.OnAdOpening += (_, _) => Events.Add("opening");
        ad.OnAdClosed += (_, _) => Events.Add("closed");
        return ad;
    }

    public IRewardedAd Rewarded(string unit = "unit")
    {
        var ad = Network.CreateRewarded(unit);
        ad.OnAdLoaded += (_, _) => Events.Add("loaded");
        ad.OnAdFailedToLoad += (_, e) => Events.Add("failed to load: " + e.Message);
        ad.OnAdOpening += (_, _) => Events.Add("opening");
        ad.OnAdFailedToShow += (_, e) => Events.Add("failed to show: " + e.Message);
        ad.OnUserEarnedReward += (_, r) => Events.Add("reward");
        ad.OnAdClosed += (_, _) => Events.Add("closed");
        return ad;
    }

    public SceneObject? Overlay => Scene.Find(HouseAdOverlay.ObjectName);

    /// <summary>
    /// Throws when the object or its text widget is missing, so a wrong name fails the test at
    /// once.
    /// </summary>
    public string Text(string name) => Scene.Find(name)!.GetComponent<TextWidget>()!.Text;

    public void Frames(int count) => Host.RunFrames(count);

    /// <summary>
    /// Runs one frame itself, which counts in a test's frame arithmetic.
    /// </summary>
    public void Press(Key key)
    {
        Host.Input.PressKey(key);
        Host.RunFrame();
    }

    public void Dispose() => Host.Dispose();
}
