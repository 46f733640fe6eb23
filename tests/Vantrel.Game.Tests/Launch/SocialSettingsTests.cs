using Vantrel.Engine.Platform;
using Vantrel.Game.Ads;
using Vantrel.Game.Tests.Support;
using Vantrel.Launch;
using Vantrel.Services.Links;
using Vantrel.Settings;

namespace Vantrel.Game.Tests.Launch;

public sealed class SocialSettingsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("vantrel-social-settings-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void The_links_the_opener_and_the_review_switch_come_from_the_settings_file()
    {
        var file = Path.Combine(_dir, "settings.json");
        File.WriteAllText(file, """
            { "links": { "facebookApp": "fb://page/7", "facebookPage": "https://fb.example/v", "instagram": "https://ig.example/v",
                         "discord": "https://dc.example/v", "webPage": "https://vantrel.example/", "opener": "/usr/local/bin/open-in-browser" },
              "review": { "failRequests": true } }
            """);
        var settings = SettingsLoader.Load(file, mustExist: true, new Dictionary<string, string?>());
        using var game = new GameTestHost(options: GameComposition.OptionsFor(LaunchOptions.TryParse([], out _)!, settings));

        GameComposition.RegisterSocialLinks(game.Engine, settings, game.DataDirectory, game.Engine.Log);

        Assert.Equal(
            ["fb://page/7", "https://fb.example/v", "https://ig.example/v", "https://dc.example/v", "https://vantrel.example/"],
            [Social_Link_Settings.Facebook_App_Link, Social_Link_Settings.Facebook_Page_URL, Social_Link_Settings.Instagram_URL, Social_Link_Settings.Discord_URL, Social_Link_Settings.Game_Web_Page_URL]);
        Assert.Equal("/usr/local/bin/open-in-browser", Assert.IsType<DesktopLinkOpener>(game.Engine.Services.Get<ILinkOpener>()).Command);
        Assert.NotNull(game.Engine.Services.TryGet<IShareSheet>());

        ReviewErrorCode? error = null;
        game.Engine.Services.Get<IReviewService>().CreateClient().RequestReviewFlow((e, _) => error = e);
        game.Host.RunFrame();
        Assert.Equal(ReviewErrorCode.PlayStoreNotFound, error);
    }

    [Fact]
    public void Without_settings_the_links_keep_their_defaults_and_xdg_open_opens_them()
    {
        using var game = new GameTestHost();

        GameComposition.RegisterSocialLinks(game.Engine, new VantrelSettings(), game.DataDirectory, game.Engine.Log);

        Assert.Equal(Social_Link_Settings.Default_Facebook_Page_URL, Social_Link_Settings.Facebook_Page_URL);
        Assert.True(DesktopLinkOpener.IsWebAddress(Social_Link_Settings.Game_Web_Page_URL));
        Assert.Equal("xdg-open", Assert.IsType<DesktopLinkOpener>(game.Engine.Services.Get<ILinkOpener>()).Command);
    }

    public static TheoryData<string, string?> Server_Settings() => new()
    {
        { """{ "social": { "server": "http://127.0.0.1:5080/" } }""", null },
        { """{ "social": { "server": "https://boards.example:5443/vantrel/" } }""", null },
        { """{ "social": { "server": "ftp://boards.example/" } }""", "is not an http:// or https:// address" },
        { """{ "social": { "server": "boards.example" } }""", "is not an http:// or https:// address" },
        { """{ "social": { "server": "http://kim:secret@boards.example/" } }""", "is not an http:// or https:// address" },
        { """{ "social": { "server": "http://127.0.0.1:5080/" }, "leaderboards": { "Netherlands_GP_0": "CgkI" } }""", "leaderboards cannot be overridden with social.server" },
    };

    [Theory]
    [MemberData(nameof(Server_Settings))]
    public void A_leaderboard_server_is_an_http_address_and_takes_no_board_overrides(string json, string? refusal)
    {
        var file = Path.Combine(_dir, "settings.json");
        File.WriteAllText(file, json);

        if (refusal is null)
        {
            var settings = SettingsLoader.Load(file, mustExist: true, new Dictionary<string, string?>());
            using var game = new GameTestHost();
            var social = GameComposition.CreateSocialService(settings, game.DataDirectory, game.Engine, game.Engine.Log);
            using var remote = Assert.IsType<Vantrel.Services.Social.Remote.RemoteSocialService>(social);
        }
        else
        {
            var e = Assert.Throws<SettingsException>(() => SettingsLoader.Load(file, mustExist: true, new Dictionary<string, string?>()));
            Assert.Contains(refusal, e.Message, StringComparison.Ordinal);
            Assert.DoesNotContain('\n', e.Message);
        }
    }

    [Fact]
    public void Without_a_server_the_leaderboards_stay_on_this_machine()
    {
        using var game = new GameTestHost();
        var social = GameComposition.CreateSocialService(new VantrelSettings { Player = { Name = "Kim" } }, game.DataDirectory, game.Engine, game.Engine.Log);
        using var local = Assert.IsType<Vantrel.Services.Social.LocalSocialService>(social);
    }
}
