using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Mathematics;
using Vantrel.Engine.Platform;
using Vantrel.Engine.UI;
using static Vantrel.Engine.UI.UiKit;
using static Vantrel.Services.Ads.HouseAdArt;

namespace Vantrel.Services.Ads;

/// <summary>
/// A banner strip at the top or bottom of the screen: the badge, a small picture, the title, its line and the call to
/// action. It takes no focus and no keys, so the screen under it works as before.
/// </summary>
public sealed class HouseAdBanner : Component
{
    public const string ObjectName = "House_Ad_Banner";

    /// <summary>Height of a smart banner in layout units; a plain banner is a centred 1100 by 90.</summary>
    public const float SmartHeight = 72f;
    public const float BannerHeight = 90f;
    public const float BannerWidth = 1100f;

    public bool Showing { get; private set; }

    /// <summary>
    /// Any size other than SmartBanner gets the plain height of 90.
    /// </summary>
    public static float HeightOf(AdSize size) => size == AdSize.SmartBanner ? SmartHeight : BannerHeight;

    /// <summary>Whether the strip is still in its scene (not dismissed, its scene not ended).</summary>
    internal bool IsAlive => !_gone && !SceneObject.IsDestroyed;

    private bool _gone;

    /// <summary>Makes the strip; one not <paramref name="shown"/> waits, hidden, for <see cref="Show"/>.</summary>
    internal static HouseAdBanner Open(Scene scene, HouseAd ad, AdSize size, AdPosition position, bool shown = true)
    {
        var root = Root(scene.CreateObject(ObjectName), CanvasOrder.Banner);
        var banner = root.AddComponent(new HouseAdBanner { Showing = shown });
        root.SetActive(shown);

        float y = position == AdPosition.Bottom ? 1f : 0f;
        float height = HeightOf(size);
        var strip = scene.CreateObject("Banner_Strip", root);
        var rect = strip.AddComponent<RectTransform>();
        rect.AnchorMin = new Vector2(size == AdSize.SmartBanner ? 0f : 0.5f, y);
        rect.AnchorMax = new Vector2(size == AdSize.SmartBanner ? 1f : 0.5f, y);
        rect.Pivot = new Vector2(0.5f, y);
        rect.SizeDelta = new Vector2(size == AdSize.SmartBanner ? 0f : BannerWidth, height);
        strip.AddComponent(new ImageWidget { Color = new Color(0.055f, 0.065f, 0.095f, 0.99f), RaycastTarget = true });

        var edge = scene.CreateObject("Banner_Edge", strip);
        var edgeRect = edge.AddComponent<RectTransform>();
        edgeRect.AnchorMin = new Vector2(0f, 1f - y);
        edgeRect.AnchorMax = new Vector2(1f, 1f - y);
        edgeRect.Pivot = new Vector2(0.5f, 1f - y);
        edgeRect.SizeDelta = new Vector2(0f, 3f);
        edge.AddComponent(new ImageWidget { Color = ad.Accent });

        float middle = height * 0.5f;
        var badge = Panel(scene, "Banner_Badge", strip, new Vector2(0f, 0.5f), new Vector2(58f, 32f), new Vector2(24f, 0f), Badge, 8f);
        Label(scene, "Banner_Badge_Text", badge, "AD", 22f, Ink, Plain);
        Picture(scene, "Banner_Picture", strip, ad.Picture, new Vector2(0f, 0.5f), new Vector2(74f, middle + 20f), new Vector2(104f, 0f), ad.Accent, 4f);
        Text(scene, "Banner_Title", strip, ad.Title, 32f, new Vector2(0f, 0.5f), new Vector2(420f, 44f), new Vector2(200f, 0f), Color.White, TextAlignment.Left, bold: true, Plain);
        if (size == AdSize.SmartBanner)
        {
            Text(scene, "Banner_Line", strip, ad.Line, 24f, new Vector2(0f, 0.5f), new Vector2(900f, 40f), new Vector2(640f, 0f), Soft, TextAlignment.Left, theme: Plain);
        }

        var action = Panel(scene, "Banner_Action", strip, new Vector2(1f, 0.5f), new Vector2(290f, 48f), new Vector2(-24f, 0f), ad.Accent, 24f);
        Label(scene, "Banner_Action_Text", action, ad.Action, 24f, Color.White, Plain);
        return banner;
    }

    internal void Show()
    {
        SceneObject.SetActive(true);
        Showing = true;
    }

    internal void Dismiss()
    {
        Showing = false;
        _gone = true;
        Destroy(SceneObject);
    }

    public override void OnDestroy()
    {
        Showing = false;
        _gone = true;
    }
}
