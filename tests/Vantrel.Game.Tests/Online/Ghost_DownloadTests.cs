/*
 * Covers the ghost browser's three views (Top, Next Best, Friends), choosing and downloading
 * ghosts, and its behaviour while the listing is slow, missing or too long. A test makes a
 * Browser_Bed, selects track and class, puts ghost files on the device, scripts the server's
 * listing and then opens the browser, in that order, since paths depend on the selection and the
 * rows on the files. Names have the form track_player_time_class_ghost.zt, and the expected rows
 * follow from these fields. The FTP server is shared by the class.
 */
using Vantrel.Engine.Mathematics;
using Vantrel.Engine.Platform;
using Vantrel.Game.Online;
using Vantrel.Game.Race;
using Vantrel.Game.State;
using Vantrel.TestSupport.Ftp;

namespace Vantrel.Game.Tests.Online;

public sealed class Ghost_DownloadTests(Ghost_DownloadTests.Server fixture) : IClassFixture<Ghost_DownloadTests.Server>
{
    /// <summary>
    /// The player field "Personal Best" marks the device owner's ghost; 90 is its time in seconds
    /// and 0 its class.
    /// </summary>
    private const string Personal_Best_90 = "Netherlands_GP_Personal Best_90_0_ghost.zt";

    private static readonly Color Grey = Ghost_Item.Personal_Best_Color;

    /// <summary>
    /// One server serves all tests of the class, so a listing scripted for a track and class stays
    /// there until another replaces it.
    /// </summary>
    public sealed class Server : IDisposable
    {
        public LoopbackFtpServer Ftp { get; } = new();

        public void Dispose() => Ftp.Dispose();
    }

    /// <summary>
    /// Makes a bed with track and class already selected, ready for local files and listings. A
    /// null player leaves the social service signed out, and reachable: false points the client at
    /// a closed port.
    /// </summary>
    private Browser_Bed Bed(string track, int speed_class, string? player = "Kim", IReadOnlyList<string>? friends = null, bool reachable = true)
    {
        var bed = new Browser_Bed(fixture.Ftp, player, friends, reachable);
        bed.Select(track, speed_class);
        return bed;
    }

    [Fact]
    public void Top_lists_each_player_once_with_the_fastest_ghost_below_the_personal_best_and_skips_unreadable_names()
    {
        using var bed = Bed("Austria_GP", 1);
        bed.Local_Ghost("Austria_GP_Personal Best_90_1_ghost.zt");
        // Four names are unreadable: one has too few fields, one a word for its time, one a letter
        // for its class and one NaN as its time. The comma in 83,456 is read as a decimal point.
        bed.Listed(
            "Austria_GP_A_89_1_ghost.zt", "Austria_GP_B_88_1_ghost.zt", "Austria_GP_A_85_1_ghost.zt", "Austria_GP_Too_short.zt",
            "Austria_GP_Bad_fast_1_ghost.zt", "Austria_GP_Worse_70_x_ghost.zt", "Austria_GP_Nan_NaN_1_ghost.zt", "Austria_GP_D_88_1_ghost.zt",
            "Austria_GP_Z_83,456_1_ghost.zt", "Austria_GP_C_95_1_ghost.zt");

        bed.Open();

        Assert.Equal(
            [
                new(">>", "Personal Best", "01:30:000", "100cc", "Select", Grey),
                new("#1", "Z", "01:23:456", "100cc", "Download", Color.White),
                new("#2", "A", "01:25:000", "100cc", "Download", Color.White),
                new("#3", "B", "01:28:000", "100cc", "Download", Color.White), // equal times keep the server's order
                new("#4", "D", "01:28:000", "100cc", "Download", Color.White),
                new("#5", "C", "01:35:000", "100cc", "Download", Color.White),
            ],
            bed.Rows());
        // Counts the readable listed ghosts, with both of A's and without the personal best. The
        // six rows are a different sum: five players and the personal best.
        Assert.Equal(6, bed.Browser.Items.Count);
        // The table is 60 units high per row.
        Assert.Equal(6 * 60f, bed.Table_Height);
        Assert.Equal(["yellow", "white", "white"], new[] { "BTN_Top", "BTN_Next_Best", "BTN_Friends" }.Select(bed.Caption_Colour_Of));
        Assert.Equal("Austria_GP", bed.Scene.Find("Track_Text")!.GetComponent<Engine.UI.TextWidget>()!.Text);
        // Unreadable names are skipped quietly and leave no warning in the log.
        Assert.Empty(bed.Log.AtLeast(LogLevel.Warning));
    }

    [Fact]
    public void Top_stops_at_fifty_players()
    {
        using var bed = Bed("Egypt_GP", 2);
        // Times fall as the number rises, from P0 at 100 to P69 at 31, so the server's order is
        // the reverse of the expected one.
        bed.Listed([.. Enumerable.Range(0, 70).Select(i => $"Egypt_GP_P{i}_{100 - i}_2_ghost.zt")]);

        bed.Open();

        var rows = bed.Rows();
        Assert.Equal(50, rows.Count);
        Assert.Equal(("#1", "P69"), (rows[0].Position, rows[0].Name));
        // Counting 50 places up from 31 seconds ends at 80, the time of P20.
        Assert.Equal(("#50", "P20"), (rows[49].Position, rows[49].Name));
        Assert.Equal(50 * 60f, bed.Table_Height);
    }

    [Fact]
    public void Next_best_steps_to_the_ghosts_just_ahead_of_the_personal_best_each_player_once()
    {
        using var bed = Bed("Netherlands_GP", 0);
        bed.Local_Ghost(Personal_Best_90);
        bed.Listed("Netherlands_GP_A_85_0_ghost.zt", "Netherlands_GP_A_89_0_ghost.zt", "Netherlands_GP_B_88_0_ghost.zt", "Netherlands_GP_C_95_0_ghost.zt");
        bed.Open();

        bed.Press("BTN_Next_Best");

        // Only ghosts faster than 90 qualify, nearest first: A at 89, then B at 88. A's 85 is
        // dropped as a second ghost of the same player and C's 95 is slower.
        Assert.Equal([(">>", "Personal Best"), ("-", "A"), ("-", "B")], bed.Rows().Select(r => (r.Position, r.Name)));
        Assert.Equal("01:29:000", bed.Rows()[1].Time);
        Assert.Equal(3 * 60f, bed.Table_Height);
        Assert.Equal(["white", "yellow", "white"], new[] { "BTN_Top", "BTN_Next_Best", "BTN_Friends" }.Select(bed.Caption_Colour_Of));

        // Back to Top: the list is not fetched again, and the rows of the last view are gone.
        File.Delete(Path.Combine(fixture.Ftp.Root, "Netherlands_GP", "0", ".nlst"));
        bed.Press("BTN_Top");
        // The three places are A at 85, B at 88 and C at 95, worked out from the names already
        // held.
        Assert.Equal([">>", "#1", "#2", "#3"], bed.Rows().Select(r => r.Position));
    }

    [Fact]
    public void Only_a_files_own_player_field_makes_it_the_personal_best_not_the_folders_above_it()
    {
        var data = Directory.CreateTempSubdirectory("vantrel-Personal Best-");
        try
        {
            // The bed is declared inside the try block, so it is disposed before the finally block
            // deletes the folder it works in.
            using var bed = new Browser_Bed(fixture.Ftp, data_directory: data.FullName);
            bed.Select("Egypt_GP", 1);
            // Sam's ghost lies in a path that contains "Personal Best", and the file below carries
            // the words without the fields of a ghost name. Neither may count.
            bed.Local_Ghost("Egypt_GP_Sam_80_1_ghost.zt");
            bed.Local_Ghost(".tmp-Personal Best");
            bed.Open();

            // A ghost on the device gets no row by itself; it needs to be the personal best or be
            // listed by the server.
            Assert.Empty(bed.Rows());
            Assert.False(bed.Browser.Has_Personal_Best);
            Assert.Equal(0f, bed.Browser.Personal_Best_Time);
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    [Fact]
    public void Without_a_personal_best_next_best_shows_no_rows_and_sizes_the_table_for_none()
    {
        using var bed = Bed("Italy_GP", 0);
        bed.Listed("Italy_GP_A_85_0_ghost.zt", "Italy_GP_B_88_0_ghost.zt");
        bed.Open();
        // Shows that the listing did arrive, so the empty view below comes from the missing
        // personal best.
        Assert.Equal(2, bed.Rows().Count);

        bed.Press("BTN_Next_Best");

        Assert.Empty(bed.Rows());
        // The height is set even for no rows, otherwise the two rows' 120 units would remain.
        Assert.Equal(0f, bed.Table_Height);
    }

    [Fact]
    public void A_ghost_already_on_the_device_shows_Select_and_one_press_makes_it_the_current_ghost()
    {
        using var bed = Bed("GreatBritain_GP", 2);
        // The same name on the device and on the server is what turns the row's button from
        // Download into Select.
        var local = bed.Local_Ghost("GreatBritain_GP_Sam_80_2_ghost.zt");
        bed.Listed("GreatBritain_GP_Sam_80_2_ghost.zt");
        bed.Open();
        var row = bed.Rows()[0];
        Assert.Equal(("Select", Color.White), (row.Button, bed.Row(0).GetComponentInChildren<Ghost_Item>()!.Donwload_Button_Text!.Color));

        // The table has a single row here, so this name can only mean that row's button.
        bed.Press("BTN_Download");
        // Press already ran one frame; the choice and the ghost panel are complete after this
        // further one.
        bed.Host.Host.RunFrame();

        Assert.Equal(local, Player_Settings.Current_Ghost_Path);
        Assert.Equal(("Sam", "01:20:000", "Kim"), bed.Ghost_Panel());
        Assert.Equal("Sam", bed.Host.Engine.Preferences.GetString(Pref_Keys.Current_Ghost_Name("GreatBritain_GP", 2)));
        // Still one file, so choosing a local ghost fetched nothing.
        Assert.Equal([local], Directory.GetFiles(bed.Ghost_Directory));
    }

    [Fact]
    public void Pressing_the_personal_best_row_selects_it_on_the_next_frame()
    {
        using var bed = Bed("Netherlands_GP", 1);
        // No listing is scripted, so the personal best's row is the one whose button gets pressed.
        // 77,5 is read as 77.5 seconds, shown as 01:17:500.
        var own = bed.Local_Ghost("Netherlands_GP_Personal Best_77,5_1_ghost.zt");
        bed.Open();

        bed.Press("BTN_Download");
        bed.Host.Host.RunFrame();

        Assert.Equal(own, Player_Settings.Current_Ghost_Path);
        Assert.Equal(("Personal Best", "01:17:500", "Kim"), bed.Ghost_Panel());
    }

    [Fact]
    public void A_missing_ghost_downloads_then_shows_Select_and_becomes_the_current_ghost()
    {
        using var bed = Bed("USA_GP", 1);
        // Puts a real file on the server instead of only scripting a name, so it can be both
        // listed and fetched.
        bed.Online_Ghost("USA_GP_Alex_82.5_1_ghost.zt", [4, 5, 6]);
        bed.Open();
        Assert.Equal(new Shown_Row("#1", "Alex", "01:22:500", "100cc", "Download", Color.White), Assert.Single(bed.Rows()));
        // Held on to across the download: the row's own item has to change, without the table
        // being built again.
        var item = bed.Row(0).GetComponentInChildren<Ghost_Item>()!;
        Assert.Equal(Color.Black, item.Donwload_Button_Text!.Color);

        bed.Press("BTN_Download");
        Assert.True(item.Is_Pending);
        // The transfer runs in real time beside the frames, and the item stops pending only once
        // the file is there and chosen.
        Assert.True(bed.Run_Until(() => !item.Is_Pending), "the download finishes and the ghost is chosen");

        var local = Path.Combine(bed.Ghost_Directory, "USA_GP_Alex_82.5_1_ghost.zt");
        Assert.Equal([4, 5, 6], File.ReadAllBytes(local));
        Assert.Equal("Select", item.Donwload_Button_Text.Text);
        Assert.Equal(local, Player_Settings.Current_Ghost_Path);
        Assert.Equal(("Alex", "01:22:500", "Kim"), bed.Ghost_Panel());
        Assert.Empty(bed.Log.AtLeast(LogLevel.Warning));
    }

    [Fact]
    public void A_download_that_never_arrives_leaves_the_row_pending_on_Download()
    {
        using var bed = Bed("Russia_GP", 0);
        // Listed by name only, with no file behind it, so the transfer ends without a result.
        bed.Listed("Russia_GP_Gone_60_0_ghost.zt");
        bed.Open();
        var item = bed.Row(0).GetComponentInChildren<Ghost_Item>()!;

        bed.Press("BTN_Download");
        // Waits for the transfer itself, so that the checks below see its outcome and not a
        // download still under way.
        Assert.True(bed.Ftp.WaitForTransfers(Browser_Bed.Bound));
        bed.Host.Host.RunFrames(5);

        // The item goes on waiting for a file that does not come, and the current ghost stays
        // unset.
        Assert.True(item.Is_Pending);
        Assert.Equal("Download", item.Donwload_Button_Text!.Text);
        Assert.Equal("", Player_Settings.Current_Ghost_Path);
    }

    [Fact]
    public void A_failed_listing_leaves_every_view_with_the_personal_best_row_only()
    {
        using var bed = Bed("Netherlands_GP", 0, reachable: false);
        bed.Local_Ghost(Personal_Best_90);

        // Returns although the server cannot be reached, because a failed listing ends the loading
        // state too.
        bed.Open();
        Assert.Equal([">>"], bed.Rows().Select(r => r.Position));
        // Ends with Top, the view the browser opened on, so coming back to it is covered as well.
        foreach (var view in new[] { "BTN_Next_Best", "BTN_Friends", "BTN_Top" })
        {
            bed.Press(view);
            bed.Host.Host.RunFrames(2);
            Assert.Equal([(">>", "Personal Best")], bed.Rows().Select(r => (r.Position, r.Name)));
            Assert.Equal(60f, bed.Table_Height);
        }

        Assert.Empty(bed.Browser.Items);
        // An unreachable server is an expected case, so nothing may be logged as an error.
        Assert.Empty(bed.Log.AtLeast(LogLevel.Error));
    }

    [Fact]
    public void Friends_while_signed_out_shows_only_the_personal_best_row()
    {
        // Signed out there is no friends list to ask for, although the server does list Alex.
        using var bed = Bed("Germany_GP", 0, player: null);
        bed.Local_Ghost("Germany_GP_Personal Best_90_0_ghost.zt");
        bed.Listed("Germany_GP_Alex_80_0_ghost.zt");
        bed.Open();

        bed.Press("BTN_Friends");
        bed.Host.Host.RunFrames(3);

        Assert.Equal([">>"], bed.Rows().Select(r => r.Position));
        Assert.Equal(60f, bed.Table_Height);
        // The button is marked as chosen even though the view has nothing to add.
        Assert.Equal("yellow", bed.Caption_Colour_Of("BTN_Friends"));
    }

    [Fact]
    public void Friends_lists_each_friends_fastest_ghost_once_the_friends_are_known()
    {
        using var bed = Bed("Finnland_GP", 2, friends: ["Alex", "Sam"]);
        bed.Local_Ghost("Finnland_GP_Personal Best_90_2_ghost.zt");
        // Bo is no friend, and Kim is the player, not a friend; of Alex's two ghosts the 79 has to
        // win over the 80.
        bed.Listed(
            "Finnland_GP_Alex_80_2_ghost.zt", "Finnland_GP_Bo_60_2_ghost.zt", "Finnland_GP_Sam_85_2_ghost.zt", "Finnland_GP_Alex_79_2_ghost.zt",
            "Finnland_GP_Kim_70_2_ghost.zt");
        bed.Open();

        // Clicked directly because Press would run a frame, and the friends might then be known
        // before the height is checked.
        Assert.True(bed.Scene.Find("BTN_Friends")!.GetComponent<Engine.UI.ButtonWidget>()!.Click());
        Assert.Equal(60f, bed.Table_Height); // until the friends are known, the size holds the personal best only
        bed.Host.Host.RunFrames(2);

        Assert.Equal([(">>", "Personal Best", "01:30:000"), ("#1", "Alex", "01:19:000"), ("#2", "Sam", "01:25:000")],
            bed.Rows().Select(r => (r.Position, r.Name, r.Time)));
        // One personal best and two friends make three rows of 60.
        Assert.Equal(3 * 60f, bed.Table_Height);
    }

    [Fact]
    public void A_friends_list_that_arrives_after_another_view_was_chosen_adds_nothing()
    {
        using var bed = Bed("Finnland_GP", 1, friends: ["Alex"]);
        bed.Listed("Finnland_GP_Alex_80_1_ghost.zt", "Finnland_GP_Bo_60_1_ghost.zt");
        bed.Open();

        // No frame runs between the two clicks, so the friends' answer is still on its way when
        // Top takes over.
        Assert.True(bed.Scene.Find("BTN_Friends")!.GetComponent<Engine.UI.ButtonWidget>()!.Click());
        bed.Press("BTN_Top");
        bed.Host.Host.RunFrames(2);

        // Each player appears once: a late answer that was still used would add Alex a second
        // time.
        Assert.Equal([("#1", "Bo"), ("#2", "Alex")], bed.Rows().Select(r => (r.Position, r.Name)));
        Assert.Equal(2 * 60f, bed.Table_Height);
    }

    [Theory]
    [InlineData("Austria_GP", 2, "Austria_GP", 2)]
    [InlineData("", 0, "Netherlands_GP", 0)]
    [InlineData("Atlantis_GP", 1, "Netherlands_GP", 1)]
    public void Started_directly_the_browser_takes_the_stored_track_and_class_and_draws_the_tracks_picture(
        string stored_track, int stored_class, string track, int speed_class)
    {
        using var bed = Bed("Netherlands_GP", 0);
        var store = bed.Host.Engine.Preferences;
        // An empty or unknown track falls back to Netherlands_GP, while the stored class is kept:
        // Atlantis_GP with class 1 becomes Netherlands_GP with class 1.
        store.SetString(Pref_Keys.Track, stored_track);
        store.SetInt(Pref_Keys.Mode, stored_class);
        store.SetString(Pref_Keys.Current_Ghost_Name(track, speed_class), "Alex");

        // Has to come after the preferences are written and before the scene opens, since it
        // carries the stored values into Player_Settings. It also replaces what Bed selected.
        Direct_Start.Prepare_Scene(store, "Ghost_Download");
        bed.Open();

        Assert.Equal((track, speed_class), (Player_Settings.Track, Player_Settings.Mode_Count));
        Assert.Equal(track, bed.Scene.Find("Track_Text")!.GetComponent<Engine.UI.TextWidget>()!.Text);
        // More than 50 points means that an actual track outline was drawn into the image.
        Assert.True(bed.Scene.Find("Track_Image")!.GetComponent<Engine.UI.ImageWidget>()!.Points.Length > 50);
        Assert.Equal("Alex", bed.Ghost_Panel().Versus);
        Assert.True(Player_Settings.First_Authenticate);
        Assert.Equal("Kim", bed.Ghost_Panel().User);
    }

    /// <summary>The views a player may press while the listing is still on its way, and the rows each shows once it is in.</summary>
    public static TheoryData<string, string[]> Views_Pressed_While_Loading => new()
    {
        { "BTN_Top", [">>", "#1 Bo", "#2 Alex", "#3 Sam"] },
        { "BTN_Next_Best", [">>", "- Sam", "- Alex", "- Bo"] },
        { "BTN_Friends", [">>", "#1 Alex"] },
    };

    /// <summary>
    /// Runs once per view button. With the personal best at 90, Top gives Bo (60), Alex (80), Sam
    /// (85), Next Best gives the reverse, and Friends leaves Alex.
    /// </summary>
    [Theory]
    [MemberData(nameof(Views_Pressed_While_Loading))]
    public void Until_the_listing_arrives_the_table_says_Loading_and_the_view_pressed_meanwhile_shows_on_arrival(string button, string[] rows)
    {
        // A second server that can hold its answer back. It is declared before the bed, so it is
        // disposed after the client that talks to it.
        using var scripted = new ScriptedFtpServer
        {
            HoldListing = true,
            Listing = ["Finnland_GP_Alex_80_1_ghost.zt", "Finnland_GP_Bo_60_1_ghost.zt", "Finnland_GP_Sam_85_1_ghost.zt"],
        };
        using var bed = new Browser_Bed(fixture.Ftp, friends: ["Alex"],
            account: new FtpAccount(scripted.HostUrl, scripted.ListUrl, scripted.Credentials.UserName, scripted.Credentials.Password));
        bed.Select("Finnland_GP", 1);
        bed.Local_Ghost("Finnland_GP_Personal Best_90_1_ghost.zt");

        bed.Open_Loading();
        // Waits until the request has reached the server, so the button is pressed in the middle
        // of the loading and not before it.
        Assert.True(SpinWait.SpinUntil(() => scripted.Listings == 1, Browser_Bed.Bound), "the listing is asked for");
        bed.Press(button);
        bed.Host.Host.RunFrames(30);

        // Frames go on while the server holds the listing back.
        Assert.True(bed.Browser.Is_Loading);
        Assert.Equal(Ghost_Download.Loading_Text, Status(bed));
        // The personal best comes from the device, so its row is there before the server answers.
        Assert.Equal([">>"], bed.Rows().Select(r => r.Position));

        scripted.ReleaseListing();
        Assert.True(bed.Run_Until(() => !bed.Browser.Is_Loading), "the listing arrives");
        // Gives the Friends view time to receive its friends after the listing has come in.
        bed.Host.Host.RunFrames(3);

        Assert.Equal(rows, bed.Rows().Select(r => r.Position == ">>" ? ">>" : $"{r.Position} {r.Name}"));
        Assert.Equal("", Status(bed));
        Assert.Equal("yellow", bed.Caption_Colour_Of(button));
        Assert.Equal(rows.Length * 60f, bed.Table_Height);
    }

    [Fact]
    public void A_server_listing_more_ghosts_than_are_held_still_shows_the_fastest_friends_and_next_best_and_logs_the_cut()
    {
        using var bed = Bed("Egypt_GP", 0, friends: ["Friend"]);
        bed.Local_Ghost("Egypt_GP_Personal Best_1000_0_ghost.zt");
        // More players than rows held, all faster than the ghosts just ahead of the personal best and the friend's.
        var crowd = Enumerable.Range(0, Ghost_List.Max_Held + 10).Select(i => $"Egypt_GP_P{i}_{200 + (i % 500)}_0_ghost.zt");
        // The crowd alone exceeds the limit with times from 200 to 699, so keeping just the
        // fastest names would lose all of these except Fast.
        string[] wanted =
        [
            "Egypt_GP_Friend_1300_0_ghost.zt", "Egypt_GP_NearA_900_0_ghost.zt", "Egypt_GP_NearB_910_0_ghost.zt", "Egypt_GP_Friend_1200_0_ghost.zt",
            "Egypt_GP_NearC_920_0_ghost.zt", "Egypt_GP_NearD_930_0_ghost.zt", "Egypt_GP_NearE_940_0_ghost.zt", "Egypt_GP_Fast_50_0_ghost.zt",
        ];
        bed.Listed([.. crowd, .. wanted]);

        bed.Open();

        // The list is filled exactly to its limit, even with the slow but needed ghosts kept in
        // it.
        Assert.Equal(Ghost_List.Max_Held, bed.Browser.Items.Count);
        // The personal best's row is skipped. Fast leads with 50, then comes P0, the first name
        // listed with 200.
        Assert.Equal([("#1", "Fast"), ("#2", "P0")], bed.Rows().Skip(1).Take(2).Select(r => (r.Position, r.Name)));
        bed.Press("BTN_Next_Best");
        // Five ghosts from 940 down to 900, the nearest ones ahead of the personal best's 1000.
        Assert.Equal(["Personal Best", "NearE", "NearD", "NearC", "NearB", "NearA"], bed.Rows().Select(r => r.Name));
        bed.Press("BTN_Friends");
        bed.Host.Host.RunFrames(3);
        // The friend's faster ghost counts: 1200 seconds is 20:00:000. Being slower than the
        // personal best does not keep it out of this view.
        Assert.Equal([("Personal Best", "16:40:000"), ("Friend", "20:00:000")], bed.Rows().Select(r => (r.Name, r.Time)));
        Assert.Contains(bed.Log.Lines, l => l.Message.Contains($"more than the {Ghost_List.Max_Held} held", StringComparison.Ordinal));
    }

    /// <summary>The note under the personal best as shown: nothing while it is hidden.</summary>
    private static string Status(Browser_Bed bed) => bed.Browser.Note_Text!.SceneObject.ActiveInHierarchy ? bed.Browser.Note_Text.Text : "";

    [Fact]
    public void The_back_button_goes_to_the_menu_and_without_one_stays_in_the_browser()
    {
        using var bed = Bed("Netherlands_GP", 0);
        bed.Open();
        // The target depends on whether a Menu scene is registered; without one the button must
        // leave the browser open and log no error.
        var expected = bed.Host.Engine.Scenes.IsRegistered("Menu") ? "Menu" : "Ghost_Download";

        bed.Press("BTN_Back");
        bed.Host.Host.RunFrames(5);

        Assert.Equal(expected, bed.Scene.Name);
        Assert.Empty(bed.Log.AtLeast(LogLevel.Error));
    }
}
