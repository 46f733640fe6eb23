using Vantrel.Engine.Platform;

namespace Vantrel.Services.Ads;

/// <summary>A strip of house advertisement at the top or bottom of the scene it was made in, shown as soon as it loads.</summary>
public sealed class HouseBannerView : IBannerView
{
    private readonly AdSlot _slot;
    private HouseAdBanner? _strip;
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
        _slot.Load(Loaded, _ => { });
    }

    public void Destroy()
    {
        _slot.Destroy();
        _strip?.Dismiss();
        _strip = null;
    }

    private void Loaded()
    {
        if (!_slot.CanShow)
        {
            return;
        }

        // A new load refreshes the banner in place.
        _strip?.Dismiss();
        _strip = HouseAdBanner.Open(_slot.Scene!, _slot.TakeContent()!, Size, Position);
    }
}
