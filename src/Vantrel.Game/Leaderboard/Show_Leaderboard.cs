/*
 * Fills a score table in two asynchronous steps: one query brings the scores, then one profile
 * request per row brings its name. Show and the scope buttons both end in
 * Show_Current_Leaderboard, which clears the old rows, sends the query and leaves Build_Table to
 * its callback, and then in Button_Select, which colours the captions. Widgets are found by object
 * name in the scene, so the dialog must be instantiated before any of this runs, and renaming an
 * object there breaks the lookup.
 */
using System.Globalization;
using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Mathematics;
using Vantrel.Engine.Platform;
using Vantrel.Engine.UI;
using Vantrel.Game.State;

namespace Vantrel.Game.Leaderboard;

/// <summary>
/// The menu's own leaderboard dialog: the selected track and class as a table of up to 25 rows (rank, name, time,
/// gap to the first), for today, this week, all time or all time among friends. The menu's copy opens the dialog
/// from its template; the dialog's own copy switches the scope and closes it.
/// </summary>
public class Show_Leaderboard : Component
{
    public const float Table_Width = 820f;
    /// <summary>
    /// Table height from the moment a request starts until its rows are built; without a signed-in
    /// user it stays at this height.
    /// </summary>
    public const float Loading_Height = 750f;
    public const float Row_Height = 50f;

    /// <summary>
    /// Show instantiates this object and Close destroys it, so on the menu's copy it is the
    /// template and on the dialog's copy the open dialog.
    /// </summary>
    public SceneObject? Leaderboard;
    public SceneObject? Leaderboard_Row;
    /// <summary>
    /// The last query sent by this component. Replies are matched to it by reference, so two
    /// queries for the same board and scope still count as different.
    /// </summary>
    public LeaderboardQuery? leaderboard;
    public LeaderboardUserScope User_Scope = LeaderboardUserScope.Everyone;
    public TextWidget? txt_ueberschrift;
    public ImageWidget? track_image;
    public List<Transform> Buttons_List = [];
    public Transform? bg;

    public void Show()
    {
        Instantiate(Leaderboard!);
        txt_ueberschrift = Scene.Find("Text_Leaderboard_Name")!.GetComponent<TextWidget>();
        txt_ueberschrift!.Text = Player_Settings.Track.Replace("_", " ", StringComparison.Ordinal) + " Leaderboard:";
        track_image = Scene.Find("Track_Image_UI")!.GetComponent<ImageWidget>();
        if (Player_Settings.Track_Image is { } shown)
        {
            track_image!.Points = shown;
        }

        Show_Current_Leaderboard(Player_Settings.Leaderboard, LeaderboardTimeScope.AllTime);
        Button_Select("BTN_All Time");
    }

    public void Close() => Destroy(Leaderboard!);

    public void Show_Today() => Show_Scope(LeaderboardUserScope.Everyone, LeaderboardTimeScope.Today, "BTN_Today");

    public void Show_Weekly() => Show_Scope(LeaderboardUserScope.Everyone, LeaderboardTimeScope.Week, "BTN_Weekly");

    public void Show_AllTime() => Show_Scope(LeaderboardUserScope.Everyone, LeaderboardTimeScope.AllTime, "BTN_All Time");

    public void Show_AllTime_Friends() => Show_Scope(LeaderboardUserScope.FriendsOnly, LeaderboardTimeScope.AllTime, "BTN_All Time Friends");

    public void Show_Current_Leaderboard(string Leaderboard_ID, LeaderboardTimeScope scope)
    {
        var status = Scene.Find("Txt_Loading")!.GetComponent<TextWidget>()!;
        status.Enabled = true;
        status.Text = "Loading...";
        var table = Scene.Find("Table_Leaderboard")!;
        // Loops over a copy because destroying rows can change the child list being walked.
        foreach (var row in table.Children.ToArray())
        {
            Destroy(row);
        }

        Scene.Find("Scroll_Panel")!.GetComponent<ScrollViewWidget>()!.ScrollToTop();
        var size = table.GetComponent<RectTransform>()!;
        size.SizeDelta = new Vector2(Table_Width, Loading_Height);

        var social = Engine.Services.TryGet<ISocialService>();
        if (social is null || !social.LocalUser.Authenticated)
        {
            status.Text = "Offline";
            return;
        }

        var query = new LeaderboardQuery { Id = Leaderboard_ID, UserScope = User_Scope, TimeScope = scope };
        // Stored before the request goes out, so that a callback that runs at once already finds
        // its own query here.
        leaderboard = query;
        social.LoadScores(query, success =>
        {
            // A later request replaced this one, or the dialog is gone: its table is not built.
            if (!ReferenceEquals(leaderboard, query) || table.IsDestroyed || Scene.IsUnloaded)
            {
                return;
            }

            Build_Table(social, query, success, status, table, size);
        });
    }

    /// <summary>
    /// Buttons are matched by caption text, not by object. Collect yields the container, the
    /// buttons and their children, so one caption can be reached several times; its colour depends
    /// only on its own text, so the repeats agree.
    /// </summary>
    public void Button_Select(string aktive)
    {
        var container = Scene.Find("Buttons_Select")!;
        bg = container.Transform;
        Buttons_List = [];
        Collect(container, Buttons_List);
        var active = Caption(Scene.Find(aktive)!);
        foreach (var item in Buttons_List)
        {
            var caption = Caption(item.SceneObject);
            if (caption is not null)
            {
                caption.Color = caption.Text == active?.Text ? Color.Yellow : Color.White;
            }
        }
    }

    public string Show_Time(float _time) => Time_Format.Milliseconds(_time);

    private void Show_Scope(LeaderboardUserScope user_scope, LeaderboardTimeScope scope, string button)
    {
        // Set first, because Show_Current_Leaderboard reads the user scope from this field and
        // takes only the time scope as an argument.
        User_Scope = user_scope;
        Show_Current_Leaderboard(Player_Settings.Leaderboard, scope);
        Button_Select(button);
    }

    /// <summary>
    /// Runs on failure too: scores the query holds are still shown and hide the message, and "No
    /// Data..." stays only when no row is built. A successful but empty reply leaves an empty table
    /// without a message.
    /// </summary>
    private void Build_Table(ISocialService social, LeaderboardQuery query, bool success, TextWidget status, SceneObject table, RectTransform size)
    {
        if (!success)
        {
            status.Text = "No Data...";
        }

        var scores = query.Scores;
        size.SizeDelta = new Vector2(Table_Width, Row_Height * scores.Count);
        int shown = 0;
        for (int i = 0; i < scores.Count; i++)
        {
            var entry = scores[i];
            // Skips rank 0 and any rank not above that of the entry just before it: ranks 1, 2, 2,
            // 3 give three rows, placed by the shown counter at 0, 50 and 100 with no hole.
            if ((i != 0 && entry.Rank <= scores[i - 1].Rank) || entry.Rank == 0)
            {
                continue;
            }

            status.Enabled = false;
            var row = Instantiate(Leaderboard_Row!, table);
            var place = row.GetComponent<RectTransform>();
            place?.AnchoredPosition = new Vector2(place.AnchoredPosition.X, Row_Height * shown);
            shown++;
            // The row template needs at least four texts, in the order rank, name, time, gap.
            var texts = new List<TextWidget>();
            row.GetComponentsInChildren(texts);
            texts[0].Text = "# " + entry.Rank.ToString(CultureInfo.InvariantCulture);
            var name = texts[1];
            social.LoadUsers([entry.UserId], profiles =>
            {
                // The profile can arrive after another scope has cleared this row or the scene has
                // unloaded.
                if (profiles.Count > 0 && !name.SceneObject.IsDestroyed && !name.Scene.IsUnloaded)
                {
                    name.Text = profiles[0].UserName;
                }
            });
            texts[2].Text = Show_Time(entry.Value);
            if (i == 0)
            {
                texts[2].Color = Color.Magenta;
                texts[3].Text = "";
            }
            else
            {
                // Gaps are measured from the first entry of the reply, not from the row above.
                texts[3].Text = "+ " + Show_Time(entry.Value - scores[0].Value).Replace("00:", "", StringComparison.Ordinal);
                texts[3].Color = Color.Red;
            }
        }

        if (success)
        {
            status.Enabled = false;
        }
    }

    private static void Collect(SceneObject obj, List<Transform> into)
    {
        into.Add(obj.Transform);
        foreach (var child in obj.Children)
        {
            Collect(child, into);
        }
    }

    /// <summary>
    /// The object's own text wins over one below it; null when it has neither, and Button_Select
    /// then leaves it alone.
    /// </summary>
    private static TextWidget? Caption(SceneObject obj) => obj.GetComponent<TextWidget>() ?? obj.GetComponentInChildren<TextWidget>();
}
