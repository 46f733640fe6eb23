using Vantrel.Engine.Platform;

namespace Vantrel.Services.Ads;

/// <summary>A strip of house advertisement at the top or bottom of the scene it was made in, shown as soon as it loads.</summary>
public sealed class HouseBannerView : IBannerView
{
    private readonly AdSlot _slot;
    private HouseAdBanner? _strip;
    private HouseAdBanner? _ready;
    private HouseAd? _readyAd;
    private bool _requested;

    internal HouseBannerView(AdSlot slot, AdSize size, AdPosition position)
    {
        _slot = slot;
        Size = size;
        Position = position;
    }

    public AdSize Size { get; }

    public AdPosition Position { get; }

    public bool IsShowing => _strip is { Showing: true } && _slot.Alive;

    public float Height => IsShowing ? HouseAdBanner.HeightOf(Size) : 0f;

    /// <summary>A switched-off network or a missing unit can never fill; otherwise the room is kept even without fill.</summary>
    public float ReservedHeight => _requested && _slot.Alive && _slot.Options.Enabled && !string.IsNullOrWhiteSpace(_slot.AdUnitId)
        ? HouseAdBanner.HeightOf(Size)
        : 0f;

    public void LoadAd(AdRequest request)
    {
        _requested = true;
        _slot.Load(Loaded, _ => Drop_Ready(), Make_Ready);
    }

    public void Destroy()
    {
        _slot.Destroy();
        Drop_Ready();
        _strip?.Dismiss();
        _strip = null;
    }

    /// <summary>
    /// The strip is made, hidden, as soon as the network says which advertisement it will be, and only shown when
    /// the load completes: the frames after the network's wait, with the screen in steady use, make nothing new.
    /// </summary>
    private void Make_Ready(HouseAd ad)
    {
        Drop_Ready();
        if (_slot.CanShow)
        {
            _ready = HouseAdBanner.Open(_slot.Scene!, ad, Size, Position, shown: false);
            _readyAd = ad;
        }
    }

    private void Drop_Ready()
    {
        _ready?.Dismiss();
        _ready = null;
        _readyAd = null;
    }

    private void Loaded()
    {
        var ad = _slot.TakeContent()!;
        if (!_slot.CanShow)
        {
            Drop_Ready();
            return;
        }

        // A new load refreshes the banner in place.
        _strip?.Dismiss();
        if (_ready is { IsAlive: true } ready && ReferenceEquals(_readyAd, ad))
        {
            _ready = null;
            _readyAd = null;
            ready.Show();
            _strip = ready;
        }
        else
        {
            Drop_Ready();
            _strip = HouseAdBanner.Open(_slot.Scene!, ad, Size, Position);
        }
    }
}
