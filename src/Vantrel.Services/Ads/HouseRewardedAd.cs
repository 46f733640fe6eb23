/*
 * Shows a full-screen advertisement that pays a reward, by joining an AdSlot, which loads the
 * content, to a HouseAdOverlay, which reports back. LoadAd must have succeeded before Show, which
 * hands the slot's content to the overlay. The overlay then calls Rewarded and Closed, which turn
 * into the events the game listens to. Events after loading go out through the slot's Deliver.
 */
using Vantrel.Engine.Platform;

namespace Vantrel.Services.Ads;

/// <summary>
/// A house advertisement over the whole screen with a countdown: the reward is earned when the countdown has run out,
/// and closing it before that earns nothing.
/// </summary>
public sealed class HouseRewardedAd : IRewardedAd
{
    private readonly AdSlot _slot;
    private HouseAdOverlay? _overlay;

    internal HouseRewardedAd(AdSlot slot)
    {
        _slot = slot;
    }

    public event EventHandler<EventArgs>? OnAdLoaded;

    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;

    public event EventHandler<EventArgs>? OnAdOpening;

    public event EventHandler<AdErrorEventArgs>? OnAdFailedToShow;

    public event EventHandler<Reward>? OnUserEarnedReward;

    public event EventHandler<EventArgs>? OnAdClosed;

    /// <summary>The overlay on the screen, while it shows.</summary>
    public HouseAdOverlay? Overlay => _overlay;

    public void LoadAd(AdRequest request) =>
        _slot.Load(() => OnAdLoaded?.Invoke(this, EventArgs.Empty), message => OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(message)));

    public bool IsLoaded() => _slot.Alive && _slot.Content is not null;

    public void Show()
    {
        if (!IsLoaded() || !_slot.CanShow)
        {
            // The guard has two causes: with content loaded, only CanShow can have refused.
            string why = IsLoaded() ? "its scene is not on the screen" : "nothing loaded";
            _slot.Log.Info($"rewarded advertisement ({_slot.AdUnitId}) not shown: {why}");
            _slot.Deliver(() => OnAdFailedToShow?.Invoke(this, new AdErrorEventArgs(why)));
            return;
        }

        _overlay = HouseAdOverlay.Open(_slot.Scene!, _slot.TakeContent()!, _slot.Options.RewardSeconds, Rewarded, Closed);
        _slot.Deliver(() => OnAdOpening?.Invoke(this, EventArgs.Empty));
    }

    public void Destroy()
    {
        _slot.Destroy();
        _overlay?.Dismiss();
        _overlay = null;
    }

    private void Rewarded()
    {
        // Built before delivery, so the handler gets the type and amount as they stood when the
        // overlay reported.
        var reward = new Reward(_slot.Options.RewardType, _slot.Options.RewardAmount);
        _slot.Deliver(() => OnUserEarnedReward?.Invoke(this, reward));
    }

    private void Closed()
    {
        // Cleared before the event, so a handler that shows another advertisement does not have
        // its new overlay wiped afterwards.
        _overlay = null;
        _slot.Deliver(() => OnAdClosed?.Invoke(this, EventArgs.Empty));
    }
}
