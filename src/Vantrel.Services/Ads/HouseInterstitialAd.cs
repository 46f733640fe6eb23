using Vantrel.Engine.Platform;

namespace Vantrel.Services.Ads;

/// <summary>A house advertisement over the whole screen, closed with its close button, Escape or the pad's back button.</summary>
public sealed class HouseInterstitialAd : IInterstitialAd
{
    private readonly AdSlot _slot;
    private HouseAdOverlay? _overlay;

    internal HouseInterstitialAd(AdSlot slot)
    {
        _slot = slot;
    }

    public event EventHandler<EventArgs>? OnAdLoaded;

    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;

    public event EventHandler<EventArgs>? OnAdOpening;

    public event EventHandler<EventArgs>? OnAdClosed;

    /// <summary>Never raised: a house advertisement never sends the player out of the game.</summary>
    public event EventHandler<EventArgs>? OnAdLeavingApplication
    {
        add { }
        remove { }
    }

    /// <summary>The overlay on the screen, while it shows.</summary>
    public HouseAdOverlay? Overlay => _overlay;

    public void LoadAd(AdRequest request) =>
        _slot.Load(() => OnAdLoaded?.Invoke(this, EventArgs.Empty), message => OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(message)));

    public bool IsLoaded() => _slot.Alive && _slot.Content is not null;

    public void Show()
    {
        if (!IsLoaded() || !_slot.CanShow)
        {
            _slot.Log.Info($"interstitial ({_slot.AdUnitId}) not shown: {(IsLoaded() ? "its scene is gone" : "nothing loaded")}");
            return;
        }

        _overlay = HouseAdOverlay.Open(_slot.Scene!, _slot.TakeContent()!, rewardSeconds: null, onRewarded: null, onClosed: Closed);
        _slot.Deliver(() => OnAdOpening?.Invoke(this, EventArgs.Empty));
    }

    public void Destroy()
    {
        _slot.Destroy();
        _overlay?.Dismiss();
        _overlay = null;
    }

    private void Closed()
    {
        _overlay = null;
        _slot.Deliver(() => OnAdClosed?.Invoke(this, EventArgs.Empty));
    }
}
