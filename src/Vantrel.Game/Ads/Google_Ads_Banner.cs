using Vantrel.Engine.Core;
using Vantrel.Engine.Platform;

namespace Vantrel.Game.Ads;

/// <summary>Starts the advertising network and puts a banner at the bottom of the screen; the banner shows itself once loaded.</summary>
public sealed class Google_Ads_Banner : Component
{
    public IBannerView? bannerView;

    private IAdvertising? _advertising;

    public override void Start()
    {
        _advertising = Engine.Services.TryGet<IAdvertising>();
        if (_advertising is null)
        {
            return;
        }

        _advertising.Initialize(_ => { });
        RequestBanner();
    }

    public void RequestBanner()
    {
        bannerView = _advertising!.CreateBanner(Ad_Unit_Ids.Banner, AdSize.SmartBanner, AdPosition.Bottom);
        var request = new AdRequest();
        bannerView.LoadAd(request);
    }

    public void Destroy() => bannerView?.Destroy();
}
