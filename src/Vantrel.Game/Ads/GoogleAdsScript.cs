using Vantrel.Engine.Core;
using Vantrel.Engine.Platform;
using Vantrel.Engine.UI;
using Vantrel.Game.Race;

namespace Vantrel.Game.Ads;

/// <summary>
/// The show button of the points-for-an-advertisement dialog: loads a rewarded advertisement as the dialog opens, shows
/// it once loaded, grants 500 points when it was watched to the end, and closes the dialog whatever the outcome.
/// </summary>
public sealed class GoogleAdsScript : Component
{
    /// <summary>The points a watched advertisement earns, whatever the network reports.</summary>
    public const int Reward_Points = 500;

    public IRewardedAd? rewardedAd;
    public Canvas? Ads_UI;
    public ButtonWidget? Ads_Show_Button;
    public TextWidget? Ads_Show_Text;
    public bool Get_Points;

    public override void Start() => Load_Ads();

    public void Load_Ads()
    {
        var advertising = Engine.Services.TryGet<IAdvertising>();
        if (advertising is null)
        {
            // No network at all answers like one with nothing to show.
            Close_Dialog();
            return;
        }

        rewardedAd = advertising.CreateRewarded(Ad_Unit_Ids.Rewarded);
        rewardedAd.OnAdLoaded += HandleRewardedAdLoaded;
        rewardedAd.OnAdFailedToLoad += HandleRewardedAdFailedToLoad;
        rewardedAd.OnAdOpening += HandleRewardedAdOpening;
        rewardedAd.OnAdFailedToShow += HandleRewardedAdFailedToShow;
        rewardedAd.OnUserEarnedReward += HandleUserEarnedReward;
        rewardedAd.OnAdClosed += HandleRewardedAdClosed;
        if (Ads_Show_Button is not null && Ads_Show_Text is not null)
        {
            Ads_Show_Button.Interactable = false;
            Ads_Show_Text.Text = "Loading...";
        }

        var request = new AdRequest();
        rewardedAd.LoadAd(request);
    }

    public void Show_Ads() => rewardedAd?.Show();

    public void HandleRewardedAdLoaded(object? sender, EventArgs args) => rewardedAd!.Show();

    public void HandleRewardedAdFailedToLoad(object? sender, AdFailedToLoadEventArgs args) => Close_Dialog();

    public void HandleRewardedAdOpening(object? sender, EventArgs args)
    {
    }

    public void HandleRewardedAdFailedToShow(object? sender, AdErrorEventArgs args) => Close_Dialog();

    public void HandleUserEarnedReward(object? sender, Reward args)
    {
        if (Get_Points)
        {
            Scene.Find("Player_Points")!.GetComponent<Add_Points>()!.Add_Win_Points(Reward_Points);
        }

        Close_Dialog();
    }

    public void HandleRewardedAdClosed(object? sender, EventArgs args) => Close_Dialog();

    /// <summary>Destroys the dialog; a dialog already closed is left alone.</summary>
    private void Close_Dialog() => Destroy(Ads_UI!.SceneObject);
}
