/*
 * Works the ghost browser by key presses alone and checks where the focus lands, how the table
 * scrolls and when its empty note shows. The tests share one loopback FTP server through the class
 * fixture and keep apart by using different tracks and classes. Bed selects these before anything
 * else, because Browser_Bed builds its local and remote paths from that selection.
 */
using System.Globalization;
using Vantrel.Engine.Input;
using Vantrel.Engine.UI;
using Vantrel.Game.Menu;
using Vantrel.Game.Online;
using Vantrel.TestSupport.Ftp;

namespace Vantrel.Game.Tests.Online;

/// <summary>The ghost browser worked without the mouse, and what its table says when there is no one to race.</summary>
public sealed class Ghost_Browser_Keys_Tests(Ghost_Browser_Keys_Tests.Server fixture) : IClassFixture<Ghost_Browser_Keys_Tests.Server>
{
    /// <summary>
    /// xUnit creates this once for the class and disposes it after the last test, so scripted
    /// listings stay on the server from one test to the next.
    /// </summary>
    public sealed class Server : IDisposable
    {
        public LoopbackFtpServer Ftp { get; } = new();

        public void Dispose() => Ftp.Dispose();
    }

    private Browser_Bed Bed(string track, int speed_class)
    {
        var bed = new Browser_Bed(fixture.Ftp);
        bed.Select(track, speed_class);
        return bed;
    }

    /// <summary>
    /// Needs two frames per key, one press at a time, before the focus or a click is checked.
    /// </summary>
    private static void Press(Browser_Bed bed, Key key)
    {
        bed.Host.Host.Input.PressKey(key);
        bed.Host.Host.RunFrames(2);
    }

    [Fact]
    public void Escape_goes_back_to_the_menu()
    {
        using var bed = Bed("Netherlands_GP", 0);
        bed.Open();

        Press(bed, Key.Escape);
        bed.Host.Host.RunFrames(5);

        Assert.Equal("Menu", bed.Scene.Name);
    }

    [Fact]
    public void The_arrows_walk_the_view_buttons_and_down_the_table_which_scrolls_to_keep_the_focus_in_sight_and_enter_clicks()
    {
        using var bed = Bed("Austria_GP", 2);
        bed.Local_Ghost("Austria_GP_Personal Best_99_2_ghost.zt");
        const int online = 14;
        // Times rise with the number (P1 at 61, P14 at 74), so the order in the table is the order
        // listed.
        bed.Listed([.. Enumerable.Range(1, online).Select(i => string.Create(CultureInfo.InvariantCulture, $"Austria_GP_P{i}_{60 + i}_2_ghost.zt"))]);
        bed.Open();
        var navigation = bed.Scene.FindComponent<Menu_Navigation>()!;

        // Nothing has the focus yet, so the first arrow goes to the first view button.
        Press(bed, Key.Right);
        Assert.Equal("BTN_Top", navigation.Focused!.SceneObject.Name);
        Press(bed, Key.Right);
        Assert.Equal("BTN_Next_Best", navigation.Focused!.SceneObject.Name);
        Press(bed, Key.Left);
        Assert.Equal("BTN_Top", navigation.Focused!.SceneObject.Name);

        var table = bed.Scene.Find("Scroll_Panel")!.GetComponent<ScrollViewWidget>()!;
        var rows = new List<string>();
        // Fifteen presses: the personal best's row and then the 14 listed ones.
        for (int i = 0; i <= online; i++)
        {
            Press(bed, Key.Down);
            var focused = navigation.Focused!;
            rows.Add(focused.SceneObject.GetComponent<Ghost_Item>()!.Name!.Text);
            var shown = Element(bed, focused);
            var view = Element(bed, table);
            // Half a unit of slack absorbs rounding in the layout and scrolling.
            Assert.True(shown.ScreenRect.Y >= view.ScreenRect.Y - 0.5f && shown.ScreenRect.YMax <= view.ScreenRect.YMax + 0.5f,
                $"row {i}'s button {shown.ScreenRect} lies outside the table {view.ScreenRect}");
        }

        Assert.Equal(["Personal Best", .. Enumerable.Range(1, online).Select(i => "P" + i.ToString(CultureInfo.InvariantCulture))], rows);
        // Proves the table had more rows than fit; otherwise the checks above would pass without
        // scrolling.
        Assert.True(table.ScrollOffset > 0f);

        // Up the table again and on to the view button above the row buttons: the table scrolls back to its top.
        for (int i = 0; i <= online; i++)
        {
            // Fourteen presses climb from the last row to the first, the fifteenth leaves the
            // table.
            Press(bed, Key.Up);
        }

        Assert.Equal(0f, table.ScrollOffset);
        Assert.Equal("BTN_Friends", navigation.Focused!.SceneObject.Name);
        Press(bed, Key.Enter);
        Assert.Equal("yellow", bed.Caption_Colour_Of("BTN_Friends"));
    }

    [Theory]
    [InlineData(new string[0], Ghost_Download.No_Ghosts_Note)]
    [InlineData(new[] { "Egypt_GP_Personal Best_70_1_ghost.zt", "Egypt_GP_junk.zt" }, Ghost_Download.No_Ghosts_Note)]
    [InlineData(new[] { "Egypt_GP_Alex_80_1_ghost.zt" }, null)]
    public void The_table_says_when_the_server_has_no_ghosts_for_the_track_and_class(string[] listed, string? note)
    {
        using var bed = Bed("Egypt_GP", 1);
        bed.Local_Ghost("Egypt_GP_Personal Best_90_1_ghost.zt");
        // A personal best on the server and a name that cannot be read both count as no ghost, so
        // the note appears for them too.
        bed.Listed(listed);
        bed.Open();

        var text = bed.Browser.Note_Text!;
        Assert.Equal(note is not null, text.SceneObject.ActiveInHierarchy);
        if (note is not null)
        {
            Assert.Equal(note, text.Text);
            var below = Element(bed, text).ScreenRect;
            var row = Element(bed, bed.Row(0).GetComponentInChildren<ButtonWidget>()!).ScreenRect;
            // The local personal best still has its row, and the note must not cover it.
            Assert.True(below.Y >= row.YMax, "the note sits below the personal best's row");
        }
    }

    /// <summary>
    /// Matched by reference, since the table's rows repeat the same object names.
    /// </summary>
    private static UiElement Element(Browser_Bed bed, Widget widget) => bed.Host.Engine.Ui.Elements.First(e => ReferenceEquals(e.Widget, widget));
}
