/*
 * Builds the leaderboard panel once, from rows that are already loaded, and then only waits to be
 * closed. Open creates a named root object, puts this component on it, hangs a modal window under
 * it and fills that with text through AddRow. Nothing is refreshed afterwards, so new standings
 * need the view closed and opened again. LocalSocialService calls Open from a completion on the
 * main thread, after its worker has read the standings.
 */
using System.Globalization;
using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Input;
using Vantrel.Engine.Mathematics;
using Vantrel.Engine.UI;
using static Vantrel.Engine.UI.UiKit;

namespace Vantrel.Services.Social;

/// <summary>
/// The social service's own leaderboard view: a panel over the scene listing every board with the player's best time
/// and rank. Escape or a click anywhere closes it.
/// </summary>
public sealed class LeaderboardView : Component
{
    public const string ObjectName = "Social_Leaderboard_View";

    private const float PanelWidth = 1280f;
    private const float PanelHeight = 1040f;
    /// <summary>
    /// Rows fill 160 to 970, which leaves them clear of the header at 110 and the closing hint at
    /// 980.
    /// </summary>
    private const float RowsTop = 160f;
    private const float RowsHeight = 810f;
    private const float Margin = 60f;

    /// <summary>Opens the view in <paramref name="scene"/> unless it is open already; returns its root object.</summary>
    public static SceneObject Open(Scene scene, string playerName, IReadOnlyList<LeaderboardViewRow> rows)
    {
        // The object's name is what keeps the view single. When one is found, the name and rows
        // passed in are ignored.
        if (scene.Find(ObjectName) is { } open)
        {
            return open;
        }

        var theme = Theme.Default;
        var root = scene.CreateObject(ObjectName);
        var view = root.AddComponent<LeaderboardView>();
        var panel = UiModal.Open(scene, root, CanvasOrder.ServiceView, new Vector2(PanelWidth, PanelHeight), view.Close, outline: theme.Outline).Window;

        Text(scene, "Title", panel, $"Leaderboards of {playerName}", 48f, Vector2.Zero, new Vector2(PanelWidth - (2 * Margin), 60f), new Vector2(Margin, 30f), theme.Text, TextAlignment.Left, bold: true);
        // Up to 27 rows keep the full height of 30 (27 * 30 = 810). Beyond that they shrink to
        // fit, so 54 rows get 15 each. The zero check avoids dividing by an empty list.
        float rowHeight = rows.Count == 0 ? 30f : Math.Min(30f, RowsHeight / rows.Count);
        AddRow(scene, panel, "Header", ("Board", "Best", "Rank"), 110f, 30f, theme.TextFaint);
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            var best = row.Own is null ? "-" : FormatMilliseconds(row.Own.Value);
            // An entry whose rank is zero or less still shows its time, with a dash for the rank.
            var rank = row.Own is null || row.Own.Rank <= 0 ? "-" : "#" + row.Own.Rank.ToString(CultureInfo.InvariantCulture);
            AddRow(scene, panel, "Row_" + i.ToString(CultureInfo.InvariantCulture), (row.Title, best, rank), RowsTop + (i * rowHeight), rowHeight, row.Own is null ? theme.TextSoft : theme.Text);
        }

        Text(scene, "Hint", panel, "Esc or click to close", 24f, Vector2.Zero, new Vector2(PanelWidth - (2 * Margin), 36f), new Vector2(Margin, PanelHeight - 60f), theme.TextFaint);
        return root;
    }

    /// <summary>A value in milliseconds as "mm:ss:fff", minutes wrapping after 59, like every time in the game.</summary>
    public static string FormatMilliseconds(long milliseconds)
    {
        // 3725042 ms is 62 min 5 s 42 ms and gives "02:05:042", as the hour is dropped.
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
        var row = Box(scene, name, panel, Vector2.Zero, new Vector2(PanelWidth, height), new Vector2(0f, top));
        // Text shrinks along with squeezed rows: height 30 gives 26, height 15 gives 11.
        float size = Math.Min(26f, height - 4f);
        Text(scene, "Board", row, cells.Board, size, Vector2.Zero, new Vector2(700f, height), new Vector2(Margin, 0f), color, TextAlignment.Left);
        Text(scene, "Best", row, cells.Best, size, Vector2.Zero, new Vector2(220f, height), new Vector2(800f, 0f), color, TextAlignment.Right);
        // The column ends at 1060 + 160 = 1220, which is the panel width less the margin.
        Text(scene, "Rank", row, cells.Rank, size, Vector2.Zero, new Vector2(160f, height), new Vector2(1060f, 0f), color, TextAlignment.Right);
    }
}
