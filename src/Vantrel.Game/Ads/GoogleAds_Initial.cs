/*
 * Runs a single chain driven by events: Awake requests the advertisement, and the loaded event
 * shows it. Without an advertising service nothing is requested and interstitial stays null. The
 * handlers for failure, opening, closing and leaving the application do nothing, so a failed load
 * leaves the scene as it is.
 */
using Vantrel.Engine.Core;
using Vantrel.Engine.Platform;

namespace Vantrel.Game.Ads;

/// <summary>
/// Asks for a full-screen advertisement when its scene starts and shows it the moment it has loaded. Sits only on a
/// quiet screen, never in a race.
/// </summary>
public sealed class GoogleAds_Initial : Component
{
    public IInterstitialAd? interstitial;

    public override void Awake() => RequestInterstitial();

    public void RequestInterstitial()
    {
        var advertising = Engine.Services.TryGet<IAdvertising>();
        if (advertising is null)
        {
            return;
        }

        interstitial = advertising.CreateInterstitial(Ad_Unit_Ids.Interstitial);
        // The handlers are attached before LoadAd, so a load that finishes during that call still
        // reaches them.
        interstitial.OnAdLoaded += HandleOnAdLoaded;
        interstitial.OnAdFailedToLoad += HandleOnAdFailedToLoad;
        interstitial.OnAdOpening += HandleOnAdOpened;
        interstitial.OnAdClosed += HandleOnAdClosed;
        interstitial.OnAdLeavingApplication += HandleOnAdLeavingApplication;
        var request = new AdRequest();
        interstitial.LoadAd(request);
    }

    public void HandleOnAdLoaded(object? sender, EventArgs args)
    {
        if (interstitial!.IsLoaded())
        {
            interstitial.Show();
        }
    }

    public void HandleOnAdFailedToLoad(object? sender, AdFailedToLoadEventArgs args)
    {
    }

    public void HandleOnAdOpened(object? sender, EventArgs args)
    {
    }

    public void HandleOnAdClosed(object? sender, EventArgs args)
    {
    }

    public void HandleOnAdLeavingApplication(object? sender, EventArgs args)
    {
    }

    /// <summary>
    /// Does nothing when no advertisement was ever created.
    /// </summary>
    public void Close_AD() => interstitial?.Destroy();
}
