/*
 * Builds the leaderboard pop-up and its table row as two templates in the scene. The row comes
 * first, because the dialog's Show_Leaderboard component takes it, and that component must exist
 * before the close and scope buttons can be bound to its methods. Headings and rows both go
 * through Row_Texts, which keeps their columns aligned. The menu builder later reads the row back
 * from the returned dialog's component.
 */
using Vantrel.Engine.Core;
using Vantrel.Engine.Mathematics;
using Vantrel.Engine.UI;
using Vantrel.Game.Leaderboard;
using static Vantrel.Engine.UI.UiKit;
using static Vantrel.Game.Scenes.Game_Look;

namespace Vantrel.Game.Scenes;

/// <summary>
/// The leaderboard dialog as a template: header, track picture, the four scope buttons, the scrolling table with its
/// status line, and the close button; and the row template of rank, name, time and gap.
/// </summary>
public static class Leaderboard_Dialog_Builder
{
    public const string Dialog_Name = "Leaderboard_Dialog";

    /// <summary>Builds both templates; the dialog's own <see cref="Show_Leaderboard"/> refers to the dialog and the row.</summary>
    public static SceneObject Build(Scene scene)
    {
        var row = Build_Row(scene);
        var dialog = scene.CreateTemplate(Dialog_Name);
        var window = UiModal.Open(scene, dialog, CanvasOrder.Dialog, V(1040f, 960f), window: Panel_Deep, backdropName: "Dim", windowName: "Window").Window;
        Panel(scene, "Window_Accent", window, V(0.5f, 0f), V(220f, 6f), V(0f, 0f), Accent, 3f);
        var picture = Shape(scene, "Track_Image_UI", window, SpriteShape.Path, V(0f, 0f), V(110f, 90f), V(36f, 24f), Accent).GetComponent<ImageWidget>()!;
        picture.LineWidth = 4f;
        Text(scene, "Text_Leaderboard_Name", window, "Leaderboard:", 42f, V(0f, 0f), V(700f, 90f), V(166f, 24f), Text_Main, TextAlignment.Left, bold: true);

        // The component sits on the very object it names as its Leaderboard, so the dialog can
        // close itself through the button below.
        var component = dialog.AddComponent(new Show_Leaderboard { Leaderboard = dialog, Leaderboard_Row = row });
        Button(scene, "BTN_Close", window, "X", V(1f, 0f), V(72f, 72f), V(-28f, 28f), component.Close);

        var select = scene.CreateObject("Buttons_Select", window);
        Rect(select, V(0.5f, 0f), V(980f, 70f), V(0f, 136f));
        Scope_Button(scene, select, "BTN_Today", "TODAY", 0, component.Show_Today);
        Scope_Button(scene, select, "BTN_Weekly", "WEEK", 1, component.Show_Weekly);
        Scope_Button(scene, select, "BTN_All Time", "ALL TIME", 2, component.Show_AllTime);
        Scope_Button(scene, select, "BTN_All Time Friends", "FRIENDS", 3, component.Show_AllTime_Friends);

        var heads = scene.CreateObject("Table_Head", window);
        Rect(heads, V(0.5f, 0f), V(Show_Leaderboard.Table_Width, 40f), V(0f, 226f));
        // The same helper lays out headings and row cells, at the same width as the table, so one
        // change to the columns moves both.
        Row_Texts(scene, heads, ["RANK", "PLAYER", "TIME", "GAP"], Text_Soft, 22f);

        // The panel is 40 wider than the table, 20 to each side of the centred content.
        var scroll = Panel(scene, "Scroll_Panel", window, V(0.5f, 0f), V(Show_Leaderboard.Table_Width + 40f, 660f), V(0f, 272f), Panel_Dark, 18f);
        var table = scene.CreateObject("Table_Leaderboard", scroll);
        var table_rect = Rect(table, V(0.5f, 0f), V(Show_Leaderboard.Table_Width, Show_Leaderboard.Loading_Height), V(0f, 6f));
        // Transparent, so that the panel's own dark face shows behind the rows.
        scroll.AddComponent(new ScrollViewWidget { Content = table_rect, Color = Color.Clear });
        // A child of the window and not of the scrolled table, so it keeps its place at 520,
        // within the scroll panel's 272 to 932.
        Text(scene, "Txt_Loading", window, "Loading...", 40f, V(0.5f, 0f), V(600f, 60f), V(0f, 520f), Text_Soft, bold: true);
        return dialog;
    }

    private static SceneObject Build_Row(Scene scene)
    {
        var row = scene.CreateTemplate("Leaderboard_Row");
        Rect(row, V(0f, 0f), V(Show_Leaderboard.Table_Width, Show_Leaderboard.Row_Height), V(0f, 0f));
        row.AddComponent(new ImageWidget { Shape = SpriteShape.Panel, Color = new Color(1f, 1f, 1f, 0.04f), CornerRadius = 10f });
        Row_Texts(scene, row, ["#", "Loading...", "00:00:000", ""], Text_Main, 28f);
        return row;
    }

    /// <summary>Rank, name, time and gap, in that order in the hierarchy.</summary>
    private static void Row_Texts(Scene scene, SceneObject row, string[] texts, Color color, float size)
    {
        // The three arrays and the texts passed in are read by one index, so they must keep the
        // same order and hold at least four entries; a shorter array throws. The name, index 1, is
        // the one column not in bold.
        float[] x = [20f, 130f, 470f, 650f];
        float[] width = [100f, 330f, 170f, 160f];
        string[] names = ["Text_Rank", "Text_Name", "Text_Time", "Text_Gap"];
        for (int i = 0; i < 4; i++)
        {
            Text(scene, names[i], row, texts[i], size, V(0f, 0.5f), V(width[i], 44f), V(x[i], 0f), color, TextAlignment.Left, bold: i != 1);
        }
    }

    /// <summary>
    /// Each step is the 230 width plus a gap of 15: index 3 starts at 741 and ends at 971, inside
    /// the 980-unit strip, so a fifth button would not fit.
    /// </summary>
    private static void Scope_Button(Scene scene, SceneObject parent, string name, string label, int index, Action onClick) =>
        Button(scene, name, parent, label, V(0f, 0.5f), V(230f, 62f), V(6f + (index * 245f), 0f), onClick);
}
