using Microsoft.Data.Sqlite;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Physics;
using Vantrel.Engine.Platform;
using Vantrel.Engine.Raylib;
using Vantrel.Engine.Raylib.Demo;
using Vantrel.Game.Ads;
using Vantrel.Game.Ghost;
using Vantrel.Game.Leaderboard;
using Vantrel.Game.Menu;
using Vantrel.Game.Records;
using Vantrel.Game.Scenes;
using Vantrel.Game.State;
using Vantrel.Services.Ads;
using Vantrel.Services.Ftp;
using Vantrel.Services.Links;
using Vantrel.Services.Review;
using Vantrel.Services.Serialization;
using Vantrel.Services.Sharing;
using Vantrel.Services.Social;
using Vantrel.Services.Social.Remote;
using Vantrel.Settings;

namespace Vantrel.Launch;

/// <summary>
/// Builds the game of one run from checked options and settings: the log, the engine with its services, the game's
/// options and shared state, and the scenes.
/// </summary>
public static class GameComposition
{
    /// <summary>
    /// Starts on pool threads what the first frame needs and what depends on neither the settings nor the data
    /// directory: the code the precompiled build cannot hold, the physics warm-up, the window's fonts and the first
    /// scene's content files. The rest of the start-up runs meanwhile.
    /// </summary>
    public static void StartEarly(LaunchOptions options)
    {
        CompileAhead.StartInBackground();
        ThreadPool.UnsafeQueueUserWorkItem(_ => RunAhead(() => _ = GameLauncher.Version), null);
        PhysicsWorld.WarmUpInBackground();
        ThreadPool.UnsafeQueueUserWorkItem(_ => RunAhead(FileLog.WarmUp), null);
        if (options.Headless)
        {
            // Only a headless run's first frame waits for the leaderboard file's opening; a window's goes on without.
            ThreadPool.UnsafeQueueUserWorkItem(_ => RunAhead(LocalSocialService.WarmUp), null);
        }
        else
        {
            RaylibHost.PrepareInBackground();
        }

        foreach (var step in Game_Scenes.Content_For(options.Scene))
        {
            ThreadPool.UnsafeQueueUserWorkItem(_ => RunAhead(step), null);
        }
    }

    private static void RunAhead(Action step)
    {
        try
        {
            step();
        }
        catch (Exception)
        {
            // Not kept: the scene reads the file again, or makes the part again, when it needs it and meets the
            // fault there.
        }
    }

    public static ComposedGame Compose(LaunchOptions options, VantrelSettings settings, string dataDirectory)
    {
        var unknownBoards = Game_Start.Start_Fresh(OptionsFor(options, settings));
        var log = new FileLog(Path.Combine(dataDirectory, "vantrel.log"), options.Headless ? LogLevel.Warning : LogLevel.Info);
        var engine = new GameEngine(new EngineOptions { DataDirectory = dataDirectory, Log = log, Version = GameLauncher.Version });
        engine.Services.Register<IObjectSerializer>(new NrbfSerializer());
        ApplyPlayerChoices(engine, settings, options, log);
        foreach (var unknown in unknownBoards)
        {
            log.Warning($"settings: leaderboards.{unknown} names no board of the game");
        }

        var social = CreateSocialService(settings, dataDirectory, engine, log, scripted: options.Autopilot || options.InputsFile is not null);
        if (social is not null)
        {
            engine.Services.Register<ISocialService>(social);
        }

        var ftp = CreateFtp(settings.Ftp, engine, log);
        engine.Services.Register<IFtpTransfer>(ftp);
        RegisterSocialLinks(engine, settings, dataDirectory, log);
        engine.Services.Register<IAdvertising>(CreateAdvertising(settings.Ads, engine, log));
        Game_Platform.Attach(engine);
        Start_Reconcile.Run(dataDirectory, engine.Preferences, log);

        if (options.Car is int car)
        {
            Player_Settings.Car_Count = car;
        }

        if (options.SpeedClass is int speedClass)
        {
            Player_Settings.Mode_Count = speedClass;
        }

        Game_Scenes.Register(engine);
        DemoScene.Register(engine);
        if (options.Quality is { } quality)
        {
            engine.Quality.SetLevelForThisRun(quality);
        }

        engine.Screen.Width = options.Width ?? 1280;
        engine.Screen.Height = options.Height ?? 720;

        // Needs the saves' serializer, registered above; a race's first frame then finds the saving code compiled.
        ThreadPool.UnsafeQueueUserWorkItem(_ => RunAhead(Ghost_Save.Warm_Up), null);
        return new ComposedGame(engine, log, social, ftp);
    }

    /// <summary>What the game takes from the command line and the settings for the whole run.</summary>
    public static Game_Options OptionsFor(LaunchOptions options, VantrelSettings settings) => new()
    {
        Autopilot = options.Autopilot,
        Interstitial_Unit = settings.Ads.InterstitialUnit,
        Banner_Unit = settings.Ads.BannerUnit,
        Rewarded_Unit = settings.Ads.RewardedUnit,
        Facebook_App_Link = settings.Links.FacebookApp,
        Facebook_Page_URL = settings.Links.FacebookPage,
        Instagram_URL = settings.Links.Instagram,
        Discord_URL = settings.Links.Discord,
        Game_Web_Page_URL = settings.Links.WebPage,
        Leaderboards = settings.Leaderboards,
    };

    /// <summary>
    /// Volume, window mode and player name: what the player chose in the game's settings screen wins over the settings
    /// file, and a fullscreen asked for on the command line over both.
    /// </summary>
    internal static void ApplyPlayerChoices(GameEngine engine, VantrelSettings settings, LaunchOptions options, ILog log)
    {
        var preferences = engine.Preferences;
        engine.Application.MasterVolume = preferences.HasKey(Pref_Keys.Volume) ? preferences.GetFloat(Pref_Keys.Volume) : settings.Audio.Volume;
        int chosen = preferences.GetInt(Pref_Keys.Fullscreen);
        bool fullscreen = options.Fullscreen || (chosen == 0 ? settings.Video.Fullscreen : chosen == 1);
        engine.Application.WindowMode = fullscreen ? WindowMode.Fullscreen : WindowMode.Windowed;
        string name = preferences.GetString(Pref_Keys.Player_Name);
        if (name.Length == 0)
        {
            return;
        }

        if (Player_Name_Rules.Problem(name) is { } problem)
        {
            log.Warning($"stored player name not used: {problem}");
            return;
        }

        settings.Player.Name = name;
    }

    /// <summary>The token of the leaderboard server named in the settings, in the data directory.</summary>
    public const string Server_Token_File = "leaderboard-server-token.json";

    /// <summary>
    /// The leaderboard server of the settings' social.server, or the local leaderboards without it; without either (an
    /// unusable database file) the game runs offline.
    /// </summary>
    internal static ISocialService? CreateSocialService(VantrelSettings settings, string dataDirectory, GameEngine engine, ILog log, bool scripted = false)
    {
        if (settings.Social.Server.Trim() is { Length: > 0 } server)
        {
            return new RemoteSocialService(
                new RemoteSocialServiceOptions
                {
                    Server = new Uri(server),
                    TokenPath = Path.Combine(dataDirectory, Server_Token_File),
                    NameRule = Player_Name_Rules.Rule,
                    PlayerName = settings.Player.Name,
                    Enabled = settings.Social.Enabled,
                    Friends = settings.Social.Friends,
                    Boards = Social_Boards(),
                    Scripted = scripted,
                },
                engine.MainThread.Post,
                log,
                () => engine.ActiveScene);
        }

        return CreateLocalSocialService(settings, dataDirectory, engine, log);
    }

    /// <summary>The game's boards as the social services take them.</summary>
    /// <remarks>A plain loop: a query over the boards' pairs would be compiled on the main thread at first use.</remarks>
    private static List<SocialBoard> Social_Boards()
    {
        var boards = new List<SocialBoard>();
        foreach (var (id, title) in Leaderboard_Ids.All_Boards())
        {
            boards.Add(new SocialBoard(id, title));
        }

        return boards;
    }

    internal static LocalSocialService? CreateLocalSocialService(VantrelSettings settings, string dataDirectory, GameEngine engine, ILog log)
    {
        var options = new LocalSocialServiceOptions
        {
            DatabasePath = Path.Combine(dataDirectory, "leaderboards.sqlite"),
            NameRule = Player_Name_Rules.Rule,
            PlayerName = settings.Player.Name,
            Enabled = settings.Social.Enabled,
            Friends = settings.Social.Friends,
            Boards = Social_Boards(),
        };
        try
        {
            var local = new LocalSocialService(options, engine.MainThread.Post, log, () => engine.ActiveScene);
            engine.MainThread.Track(local);
            return local;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            log.Error($"leaderboards offline: {e.Message}");
            return null;
        }
    }

    /// <summary>The review prompt, the link opener and sharing; the clipboard is the window's once it is open.</summary>
    internal static void RegisterSocialLinks(GameEngine engine, VantrelSettings settings, string dataDirectory, ILog log)
    {
        engine.Services.Register<ILinkOpener>(new DesktopLinkOpener(settings.Links.Opener, log));
        engine.Services.Register<IShareSheet>(new ClipboardShareSheet(() => engine.Application.Clipboard, () => engine.ActiveScene, log));
        var review = new DesktopReviewOptions { AnswerPath = Path.Combine(dataDirectory, "review.json"), FailRequests = settings.Review.FailRequests };
        engine.Services.Register<IReviewService>(new DesktopReviewService(review, engine.MainThread.Post, log, () => engine.ActiveScene));
    }

    /// <summary>The house advertisements of the game on the settings' timing, with the game's own content.</summary>
    internal static HouseAdvertising CreateAdvertising(VantrelSettings.AdsSection ads, GameEngine engine, ILog log)
    {
        var options = new HouseAdvertisingOptions { Enabled = ads.Enabled, Fill = ads.Fill, LoadSeconds = Math.Clamp(ads.LoadSeconds, 0, 60) };
        var advertising = new HouseAdvertising(options, engine.MainThread, log, () => engine.ActiveScene);
        House_Ads.Offer(advertising);
        return advertising;
    }

    private static FluentFtpTransfer CreateFtp(VantrelSettings.FtpSection ftp, GameEngine engine, ILog log) =>
        new(new FtpAccount(ftp.Host, ftp.ListHost, ftp.Username, ftp.Password),
            new FtpTransferOptions { UseTls = ftp.Tls, Timeout = TimeSpan.FromSeconds(Math.Clamp(ftp.TimeoutSeconds, 1, 60)) },
            log, engine.MainThread.Post);
}
