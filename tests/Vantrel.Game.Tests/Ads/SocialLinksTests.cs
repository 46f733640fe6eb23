/*
 * Clicks the menu's social buttons and checks what reaches the share sheet, the link opener and
 * the leaderboard view. Most tests use SocialBed, whose link opener records addresses instead of
 * opening them; the last uses a bare MenuBed to show that the buttons tolerate absent services.
 * Options and service replacements are given before the menu opens, then a click and a frame or
 * more let the result appear in the scene.
 */
using Vantrel.Engine.Platform;
using Vantrel.Game.Ads;
using Vantrel.Game.State;
using Vantrel.Game.Tests.Support;
using Vantrel.Services.Sharing;
using Vantrel.Services.Social;

namespace Vantrel.Game.Tests.Ads;

public class SocialLinksTests
{
    /// <summary>
    /// Keeps each chooser it is handed, so the message can be inspected without the clipboard or a
    /// notice.
    /// </summary>
    private sealed class Recording_Share_Sheet : IShareSheet
    {
        public List<ShareChooser> Shown { get; } = [];

        public void StartActivity(ShareChooser chooser) => Shown.Add(chooser);
    }

    [Fact]
    public void The_share_message_carries_the_subject_the_web_page_and_the_chooser_title()
    {
        using var bed = new SocialBed(options: new Game_Options { Game_Web_Page_URL = "https://race.example/vantrel" });
        var sheet = new Recording_Share_Sheet();
        // Takes the place of the clipboard sheet that SocialBed registered for the same interface,
        // and does so before the menu opens.
        bed.Menu.Game.Engine.Services.Register<IShareSheet>(sheet);
        bed.Open();

        bed.Menu.Button("BTN_Share").Click();
        bed.Menu.Frames(1);

        var chooser = Assert.Single(sheet.Shown);
        Assert.Equal("Share your high score", chooser.Title);
        Assert.Equal("android.intent.action.SEND", chooser.Target.Action);
        Assert.Equal("text/plain", chooser.Target.Type);
        // Compares the whole dictionary, so an additional extra would fail the test as surely as a
        // wrong one.
        Assert.Equal(
            new Dictionary<string, string>
            {
                ["android.intent.extra.SUBJECT"] = "Vantrel Racing - Race Now...",
                ["android.intent.extra.TEXT"] = "https://race.example/vantrel",
            },
            chooser.Target.Extras);
    }

    [Fact]
    public void On_the_desktop_sharing_copies_subject_and_link_and_shows_a_notice_for_three_seconds()
    {
        using var bed = new SocialBed();
        bed.Open();

        bed.Social_Links.Share_Links();
        bed.Menu.Frames(1);

        Assert.Equal("Vantrel Racing - Race Now...\n" + Social_Link_Settings.Default_Game_Web_Page_URL, bed.Menu.Game.Engine.Application.Clipboard.GetText());
        var notice = bed.Menu.Scene.FindComponent<ShareNotice>();
        Assert.NotNull(notice);
        // The notice joins subject and link with a space where the clipboard text has a line
        // break.
        Assert.Equal("Copied to clipboard: Vantrel Racing - Race Now... " + Social_Link_Settings.Default_Game_Web_Page_URL, notice.Message);
        Assert.Equal("Share your high score", notice.Title);

        // At 60 frames a second three seconds are 180 frames. With the one frame run above, this
        // reaches 171, when the notice must still stand, and the 15 below reach 186, when it must
        // be gone.
        bed.Menu.Frames(170);
        Assert.NotNull(bed.Menu.Scene.FindComponent<ShareNotice>());
        bed.Menu.Frames(15);
        Assert.Null(bed.Menu.Scene.FindComponent<ShareNotice>());
    }

    [Fact]
    public void The_link_buttons_open_their_settings_facebook_app_first()
    {
        using var bed = new SocialBed(options: new Game_Options
        {
            Facebook_App_Link = "fb://page/42",
            Facebook_Page_URL = "https://facebook.example/vr",
            Instagram_URL = "https://instagram.example/vr",
            Discord_URL = "https://discord.example/vr",
            Game_Web_Page_URL = "",
        });
        bed.Open();

        foreach (var name in new[] { "BTN_Facebook", "BTN_Instagram", "BTN_Discord" })
        {
            bed.Menu.Button(name).Click();
        }

        // Three clicks give four links, because the Facebook button opens the app link and then
        // the page.
        Assert.Equal(["fb://page/42", "https://facebook.example/vr", "https://instagram.example/vr", "https://discord.example/vr"], bed.Links.Opened);
        // An empty web page option does not blank the address; the default is used in its place.
        Assert.Equal(Social_Link_Settings.Default_Game_Web_Page_URL, Social_Link_Settings.Game_Web_Page_URL);
    }

    [Fact]
    public void The_leaderboard_button_opens_the_view_only_while_signed_in()
    {
        using (var signed_out = new SocialBed())
        {
            var engine = signed_out.Menu.Game.Engine;
            using var offline = Online_Services.Social(signed_out.Menu.Game, player: null);
            signed_out.Open();
            // Waits until the first sign-in attempt has been made, so the missing view below comes
            // from being signed out and not from clicking too early.
            Assert.True(signed_out.Menu.Game.Host.RunUntil(() => Player_Settings.First_Authenticate, 10));
            Assert.False(offline.LocalUser.Authenticated);

            signed_out.Menu.Button("BTN_Social_Leaderboard").Click();
            signed_out.Menu.Frames(2);
            Assert.Null(signed_out.Menu.Scene.Find(LeaderboardView.ObjectName));
        }

        // The signed-out bed is disposed at the end of its block, so the two games never run side
        // by side.
        using var signed_in = new SocialBed(social: true);
        signed_in.Open();
        signed_in.Menu.Button("BTN_Social_Leaderboard").Click();
        signed_in.Menu.Frames(1);
        Assert.NotNull(signed_in.Menu.Scene.Find(LeaderboardView.ObjectName));
    }

    [Fact]
    public void Without_platform_services_the_buttons_do_nothing()
    {
        // MenuBed alone is used because SocialBed would register the review, share and link
        // services.
        using var bed = new Menu.MenuBed();
        // Player_Settings is static, so the points are set here rather than left to whatever ran
        // before.
        Player_Settings.Player_Points = 0;
        bed.Open();

        foreach (var name in new[] { "BTN_Facebook", "BTN_Instagram", "BTN_Discord", "BTN_Social_Leaderboard", "BTN_Share" })
        {
            bed.Button(name).Click();
        }

        var review = bed.Component<ReviewManager>("Review_Manager");
        // Called directly, so the review path runs whether or not the menu offers its button.
        review.Show_Vote();

        bed.Frames(3);
        Assert.Null(bed.Scene.FindComponent<ShareNotice>());
        Assert.Null(review._reviewManager);
        // Doing nothing also means logging nothing at Error level or above, which would reveal a
        // failure caught along the way.
        Assert.Empty(bed.Game.Host.MemoryLog!.AtLeast(LogLevel.Error));
    }
}
