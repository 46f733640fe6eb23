using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.UI;

namespace Vantrel.Game.Ads;

/// <summary>
/// Makes room for the banner from the frame it is asked for: the bottom bar sits on top of it, a little lower, and
/// what stands on the bar moves up with it, so that the banner never covers a button and nothing moves when it loads.
/// Without a banner the screen is as it was built.
/// </summary>
public sealed class Banner_Room : Component
{
    public Google_Ads_Banner? Banner;
    public RectTransform? Bottom_Bar;

    /// <summary>The bar's height while a banner shows.</summary>
    public float Bar_Height_With_Banner = 96f;

    /// <summary>Objects standing just above the bar, moved up as far as the bar's top edge moves.</summary>
    public RectTransform[] Lifted = [];

    /// <summary>Objects inside the bar, kept this far inside its edges when it gets lower.</summary>
    public RectTransform[] Inside_Bar = [];

    public float Inside_Margin = 8f;

    private float _room = -1f;
    private Vector2 _bar_size;
    private Vector2 _bar_position;
    private Vector2[] _lifted_positions = [];
    private Vector2[] _inside_sizes = [];

    public override void Start()
    {
        _bar_size = Bottom_Bar!.SizeDelta;
        _bar_position = Bottom_Bar.AnchoredPosition;
        _lifted_positions = [.. Lifted.Select(r => r.AnchoredPosition)];
        _inside_sizes = [.. Inside_Bar.Select(r => r.SizeDelta)];
        Make_Room();
    }

    public override void LateUpdate() => Make_Room();

    private void Make_Room()
    {
        float room = Banner?.bannerView?.ReservedHeight ?? 0f;
        if (room == _room)
        {
            return;
        }

        _room = room;
        float bar_height = room > 0f ? Math.Min(Bar_Height_With_Banner, _bar_size.Y) : _bar_size.Y;
        Bottom_Bar!.SizeDelta = _bar_size with { Y = bar_height };
        Bottom_Bar.AnchoredPosition = _bar_position - new Vector2(0f, room);
        float rise = room - (_bar_size.Y - bar_height);
        for (int i = 0; i < Lifted.Length; i++)
        {
            Lifted[i].AnchoredPosition = _lifted_positions[i] - new Vector2(0f, rise);
        }

        for (int i = 0; i < Inside_Bar.Length; i++)
        {
            Inside_Bar[i].SizeDelta = _inside_sizes[i] with { Y = Math.Min(_inside_sizes[i].Y, bar_height - (2f * Inside_Margin)) };
        }
    }
}
