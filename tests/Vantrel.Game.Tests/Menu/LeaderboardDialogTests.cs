/*
 * Opens the leaderboard dialog from the menu through MenuBed and reads back its rows, status text,
 * table size and caption colours. Times are seeded before the menu opens, Open_Dialog clicks the
 * button and runs frames until the answer is in, and Rows and Status then read the result. The
 * dialog shows the board in Player_Settings.Leaderboard, which must be the seeded one for rows to
 * appear.
 */
using Vantrel.Engine.Core;
using Vantrel.Engine.Mathematics;
using Vantrel.Engine.Platform;
using Vantrel.Engine.UI;
using Vantrel.Game.Leaderboard;
using Vantrel.Game.State;

namespace Vantrel.Game.Tests.Menu;

public class LeaderboardDialogTests
{
    private static readonly string Board = Leaderboard_Ids.Of("Netherlands_GP", 0);

    private static SceneObject Open_Dialog(MenuBed menu)
    {
        menu.Button("BTN_Leaderboard").Click();
        menu.Frames(4);
        return menu.Scene.Find("Table_Leaderboard")!;
    }

    /// <summary>
    /// Skips destroyed rows, which may still be listed as children after the table was refilled.
    /// Each row yields its texts in order: rank, name, time and gap to the first.
    /// </summary>
    private static List<string[]> Rows(SceneObject table) =>
        [.. table.Children.Where(r => !r.IsDestroyed).Select(r =>
        {
            var texts = new List<TextWidget>();
            r.GetComponentsInChildren(texts);
            return texts.Select(t => t.Text).ToArray();
        })];

    private static TextWidget Status(MenuBed menu) => menu.Component<TextWidget>("Txt_Loading");

    [Fact]
    public void Signed_out_the_dialog_says_offline_over_an_empty_table()
    {
        using var menu = new MenuBed();
        menu.Open();

        var table = Open_Dialog(menu);

        Assert.Equal("Netherlands GP Leaderboard:", menu.Text("Text_Leaderboard_Name"));
        Assert.Equal("Offline", Status(menu).Text);
        Assert.True(Status(menu).Enabled);
        Assert.Empty(Rows(table));
        // Signed out, the table keeps this size; after a failed load its height is 0 instead.
        Assert.Equal(new System.Numerics.Vector2(820f, 750f), table.GetComponent<RectTransform>()!.SizeDelta);
    }

    [Fact]
    public void Shared_ranks_give_one_row_each_with_gaps_measured_from_the_first()
    {
        using var menu = new MenuBed(social: true);
        // Four times but three rows: Ben and Cleo tie at 61,234 and share the one row of rank 2,
        // and Dan follows as 4 because the tie uses up rank 3.
        menu.Seed("Ana", 60000, Board);
        menu.Seed("Ben", 61234, Board);
        menu.Seed("Cleo", 61234, Board);
        menu.Seed("Dan", 121234, Board);
        menu.Open();

        var table = Open_Dialog(menu);
        var rows = Rows(table);

        Assert.Equal(3, rows.Count);
        Assert.Equal(200f, table.GetComponent<RectTransform>()!.SizeDelta.Y);
        Assert.Equal(["# 1", "Ana", "01:00:000", ""], rows[0]);
        Assert.Equal("# 2", rows[1][0]);
        // Which of the two tied players is shown is left open, so either name passes.
        Assert.Contains(rows[1][1], new[] { "Ben", "Cleo" });
        // 61,234 - 60,000 = 1,234, shown without minutes. Dan's gap is 121,234 - 60,000 = 61,234,
        // or 01:01:234, so it counts from the first row and not from the row above.
        Assert.Equal("+ 01:234", rows[1][3]);
        Assert.Equal(["# 4", "Dan", "02:01:234", "+ 01:01:234"], rows[2]);
        Assert.False(Status(menu).Enabled);

        var first = new List<TextWidget>();
        table.Children[0].GetComponentsInChildren(first);
        // Index 2 is the time of the leading row and index 3 the gap of a later one, following the
        // column order above.
        Assert.Equal(Color.Magenta, first[2].Color);
        var second = new List<TextWidget>();
        table.Children[1].GetComponentsInChildren(second);
        Assert.Equal(Color.Red, second[3].Color);
    }

    [Fact]
    public void A_board_that_cannot_be_loaded_says_no_data()
    {
        using var menu = new MenuBed(social: true);
        menu.Open();
        // Set after the menu has opened and before the dialog does, so the dialog asks for a board
        // the service does not know.
        Player_Settings.Leaderboard = "no-such-board";

        var table = Open_Dialog(menu);

        Assert.Equal("No Data...", Status(menu).Text);
        Assert.True(Status(menu).Enabled);
        Assert.Equal(0f, table.GetComponent<RectTransform>()!.SizeDelta.Y);
    }

    [Fact]
    public void The_scope_buttons_switch_the_table_and_mark_only_their_caption()
    {
        using var menu = new MenuBed(social: true);
        menu.Seed("Ana", 60000, Board);
        menu.Open();
        Open_Dialog(menu);
        // The component sits on this object or one of its ancestors, so it is reached upwards from
        // the button group.
        var dialog = menu.Scene.Find("Buttons_Select")!.GetComponentInParent<Show_Leaderboard>()!;

        menu.Button("BTN_All Time Friends").Click();
        menu.Frames(3);

        Assert.Equal(LeaderboardUserScope.FriendsOnly, dialog.leaderboard!.UserScope);
        Assert.Equal(LeaderboardTimeScope.AllTime, dialog.leaderboard.TimeScope);
        // Ana's time does not count among friends, so the switch must clear the row shown before.
        Assert.Empty(Rows(menu.Scene.Find("Table_Leaderboard")!));
        // All four captions are checked, so one that stayed yellow from an earlier choice would
        // fail as well.
        foreach (var name in new[] { "BTN_Today", "BTN_Weekly", "BTN_All Time", "BTN_All Time Friends" })
        {
            var caption = menu.Scene.Find(name)!.GetComponentInChildren<TextWidget>()!;
            Assert.Equal(name == "BTN_All Time Friends" ? Color.Yellow : Color.White, caption.Color);
        }

        menu.Button("BTN_Today").Click();
        menu.Frames(3);
        // The button changes both scopes, undoing the friends filter. Ana's time was stored during
        // this test, so it counts for today and gives one row.
        Assert.Equal((LeaderboardUserScope.Everyone, LeaderboardTimeScope.Today), (dialog.leaderboard.UserScope, dialog.leaderboard.TimeScope));
        Assert.Single(Rows(menu.Scene.Find("Table_Leaderboard")!));

        menu.Button("BTN_Close").Click();
        menu.Frames(1);
        Assert.Null(menu.Scene.Find("Table_Leaderboard"));
    }
}
