using Vantrel.Engine.Core;
using Vantrel.Engine.UI;
using Vantrel.Game.Ads;
using Vantrel.Game.Menu;
using static Vantrel.Engine.UI.UiKit;
using static Vantrel.Game.Scenes.Game_Look;

namespace Vantrel.Game.Scenes;

/// <summary>
/// The advertisements of the menu and the settings: the points-for-an-advertisement dialog as a template with the
/// "+500" button that opens it, the banner with the room the bottom bar makes for it, and the settings' interstitial.
/// </summary>
public static class Ads_Dialog_Builder
{
    public const string Dialog_Name = "Ads_UI";
    public const string Points_Button_Name = "BTN_Ads_Points";

    /// <summary>Adds the dialog, its button and the banner to the menu built under <paramref name="root"/>.</summary>
    public static void Add_To_Menu(Scene scene, SceneObject root, ButtonHandler buttons)
    {
        buttons.Ads_UI = Build(scene).GetComponent<Canvas>();
        var bar = root.FindChild("Bottom_Bar")!;
        var open = Button(scene, Points_Button_Name, bar, "+500", V(0f, 0.5f), V(170f, 70f), V(1320f, 0f), buttons.Load_Ads_for_Points);
        var label = open.SceneObject.FindChild(Points_Button_Name + "_Label")!;
        label.GetComponent<RectTransform>()!.Stretch(left: 44f);
        label.GetComponent<TextWidget>()!.Color = Gold;
        Shape(scene, "Ads_Points_Star", open.SceneObject, SpriteShape.Star, V(0f, 0.5f), V(36f, 36f), V(20f, 0f), Gold);

        var banner = scene.CreateObject("Google_Ads_Banner").AddComponent<Google_Ads_Banner>();
        string[] lifted = ["Car_Selector", "Mode_Selector", "Text_Version"];
        root.AddComponent(new Banner_Room
        {
            Banner = banner,
            Bottom_Bar = bar.GetComponent<RectTransform>(),
            Lifted = [.. lifted.Select(name => root.FindChild(name)!.GetComponent<RectTransform>()!)],
            Inside_Bar = [bar.FindChild("BTN_Play")!.GetComponent<RectTransform>()!],
        });
    }

    /// <summary>The settings are where a full-screen advertisement disturbs least: never on the way into a race.</summary>
    public static void Add_To_Settings(Scene scene) => scene.CreateObject("GoogleAds_Initial").AddComponent<GoogleAds_Initial>();

    /// <summary>The dialog template: its message "Restart_Text", the show button "BTN_Show_Ads" and its caption.</summary>
    public static SceneObject Build(Scene scene)
    {
        var dialog = scene.CreateTemplate(Dialog_Name);
        var window = UiModal.Open(scene, dialog, CanvasOrder.DialogOver, V(960f, 540f), outline: Look.Outline, backdropName: "Dim", windowName: "Window").Window;
        Panel(scene, "Window_Accent", window, V(0.5f, 0f), V(220f, 6f), V(0f, 0f), Accent, 3f);
        Shape(scene, "Ads_Star", window, SpriteShape.Star, V(0.5f, 0f), V(120f, 120f), V(0f, 44f), Gold);
        var message = Text(scene, "Restart_Text", window, "Watch a short ad ?", 48f, V(0.5f, 0f), V(880f, 70f), V(0f, 190f), Text_Main, bold: true);
        Text(scene, "Ads_Hint", window, "Watch it to the end and the points are yours.", 30f, V(0.5f, 0f), V(880f, 50f), V(0f, 272f), Text_Soft);

        var show = Button(scene, "BTN_Show_Ads", window, "SHOW AD", V(0.5f, 1f), V(440f, 96f), V(0f, -50f), () => { }, main: true);
        var caption = show.SceneObject.FindChild("BTN_Show_Ads_Label")!.GetComponent<TextWidget>()!;
        var script = show.SceneObject.AddComponent(new GoogleAdsScript { Ads_UI = dialog.GetComponent<Canvas>(), Ads_Show_Button = show, Ads_Show_Text = caption });
        show.OnClick.Clear();
        show.OnClick.Add(script.Show_Ads);
        dialog.AddComponent(new Check_Restarts { message_box_text = message });
        return dialog;
    }
}
