/*
 * Builds a panel of text rows over a scene, one row per board, and closes it on Escape or a click.
 * Open does the whole construction in one pass from the rows it is given and keeps no link to
 * them, so the view does not follow later scores. The component on the root holds no data; it
 * supplies Close, which both the backdrop button and Update call. AddRow and AddText lay out the
 * cells, and FormatMilliseconds turns scores into times.
 */
using System.Globalization;
using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Input;
using Vantrel.Engine.Mathematics;
using Vantrel.Engine.UI;

namespace Vantrel.Services.Social;

/// <summary>
/// The social service's own leaderboard view: a panel over the scene listing every board with the player's best time
/// and rank. Escape or a click anywhere closes it.
/// </summary>
public sealed class LeaderboardView : Component
{
    public const string ObjectName = "Social_Leaderboard_View";
    public const int SortOrder = 1000;

    private const float PanelWidth = 1280f;
    private const float PanelHeight = 1040f;
    private const float RowsTop = 160f;
    private const float RowsHeight = 810f;
    private const float Margin = 60f;

    private static readonly Color Dim = new(0f, 0f, 0f, 0.72f);

    /// <summary>Opens the view in <paramref name="scene"/> unless it is open already; returns its root object.</summary>
    public static SceneObject Open(Scene scene, string playerName, IReadOnlyList<LeaderboardViewRow> rows)
    {
        if (scene.Find(ObjectName) is { } open)
        {
            // An open view is returned as it is: the player name and rows passed now are ignored.
            return open;
        }

        var root = scene.CreateObject(ObjectName);
        root.AddComponent<Canvas>().SortOrder = SortOrder;
        var view = root.AddComponent<LeaderboardView>();

        var backdrop = scene.CreateObject("Backdrop", root);
        backdrop.AddComponent<RectTransform>().Stretch();
        var button = backdrop.AddComponent<ButtonWidget>();
        // The four states share one colour, so the backdrop does not light up under the pointer or
        // while pressed.
        button.NormalColor = button.HoverColor = button.PressedColor = button.DisabledColor = Dim;
        button.CornerRadius = 0f;
        button.OnClick.Add(view.Close);

        var panel = scene.CreateObject("Panel", root);
        panel.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(PanelWidth, PanelHeight));
        var image = panel.AddComponent<ImageWidget>();
        image.Color = new Color(0.08f, 0.09f, 0.13f, 0.97f);
        image.CornerRadius = 18f;
        image.OutlineWidth = 2f;
        image.OutlineColor = new Color(0.35f, 0.4f, 0.55f, 1f);

        AddText(scene, panel, "Title", $"Leaderboards of {playerName}", new Vector2(Margin, 30f), new Vector2(PanelWidth - (2 * Margin), 60f), 48f, Color.White, bold: true);
        // Rows are 30 high up to 27 boards (27 * 30 = 810) and shrink beyond that: 40 boards give
        // 20.25 each. The block so ends by 160 + 810 = 970, above the hint at 980.
        float rowHeight = rows.Count == 0 ? 30f : Math.Min(30f, RowsHeight / rows.Count);
        AddRow(scene, panel, "Header", ("Board", "Best", "Rank"), 110f, 30f, Color.Gray);
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            var best = row.Own is null ? "-" : FormatMilliseconds(row.Own.Value);
            // Without an own entry both cells show "-"; an entry whose rank is zero or less shows
            // its time but "-" for the rank.
            var rank = row.Own is null || row.Own.Rank <= 0 ? "-" : "#" + row.Own.Rank.ToString(CultureInfo.InvariantCulture);
            AddRow(scene, panel, "Row_" + i.ToString(CultureInfo.InvariantCulture), (row.Title, best, rank), RowsTop + (i * rowHeight), rowHeight, row.Own is null ? new Color(0.7f, 0.72f, 0.78f, 1f) : Color.White);
        }

        AddText(scene, panel, "Hint", "Esc or click to close", new Vector2(Margin, PanelHeight - 60f), new Vector2(PanelWidth - (2 * Margin), 36f), 24f, Color.Gray, bold: false, TextAlignment.Center);
        return root;
    }

    /// <summary>A value in milliseconds as "mm:ss:fff", minutes wrapping after 59, like every time in the game.</summary>
    public static string FormatMilliseconds(long milliseconds)
    {
        // For 3725042, 62 minutes wrap to 2, 3725 seconds leave 5 and 42 milliseconds remain,
        // giving "02:05:042".
        long minutes = milliseconds / 60000 % 60;
        long seconds = milliseconds / 1000 % 60;
        long millis = milliseconds % 1000;
        return string.Create(CultureInfo.InvariantCulture, $"{minutes:00}:{seconds:00}:{millis:000}");
    }

    public void Close() => Destroy(SceneObject);

    public override void Update()
    {
        if (Input.GetKeyDown(Key.Escape))
        {
            Close();
        }
    }

    private static void AddRow(Scene scene, SceneObject panel, string name, (string Board, string Best, string Rank) cells, float top, float height, Color color)
    {
        var row = scene.CreateObject(name, panel);
        row.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(PanelWidth, height), new Vector2(0f, top));
        // Text stays 4 below the row height and at most 26: a 30 high row gets 26, a 20.25 high
        // one 16.25.
        float size = Math.Min(26f, height - 4f);
        // The cells span 60 to 760, 800 to 1020 and 1060 to 1220, which leaves the margin of 60 at
        // the right of the 1280 wide panel. The header passes through here too, so its columns
        // line up.
        AddText(scene, row, "Board", cells.Board, new Vector2(Margin, 0f), new Vector2(700f, height), size, color, bold: false);
        AddText(scene, row, "Best", cells.Best, new Vector2(800f, 0f), new Vector2(220f, height), size, color, bold: false, TextAlignment.Right);
        AddText(scene, row, "Rank", cells.Rank, new Vector2(1060f, 0f), new Vector2(160f, height), size, color, bold: false, TextAlignment.Right);
    }

    private static void AddText(Scene scene, SceneObject parent, string name, string text, Vector2 offset, Vector2 size, float fontSize, Color color, bool bold, TextAlignment alignment = TextAlignment.Left)
    {
        var obj = scene.CreateObject(name, parent);
        obj.AddComponent<RectTransform>().Place(Vector2.Zero, size, offset);
        var widget = obj.AddComponent<TextWidget>();
        widget.Text = text;
        widget.FontSize = fontSize;
        widget.Color = color;
        widget.Bold = bold;
        widget.Alignment = alignment;
    }
}
