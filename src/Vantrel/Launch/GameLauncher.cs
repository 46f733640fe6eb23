/*
 * Turns a command line into one complete run of the game and an exit code. Run parses the options,
 * answers help and inspect at once, then loads the settings, creates the data directory and opens
 * the log there. Next it builds the engine, registers the services on it through the Create and
 * Register helpers, and loads the first scene. The frame loop is handed to HeadlessRunner or
 * WindowRunner, and reports are written from the statistics it returns. The order of the setup
 * steps matters, because several of them write to the settings object or to static game state that
 * later ones read.
 */
using System.Reflection;
using Microsoft.Data.Sqlite;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Platform;
using Vantrel.Game.Ads;
using Vantrel.Game.Leaderboard;
using Vantrel.Game.Race;
using Vantrel.Engine.Raylib;
using Vantrel.Engine.Raylib.Demo;
using Vantrel.Game.Scenes;
using Vantrel.Game.State;
using Vantrel.Services.Ads;
using Vantrel.Services.Ftp;
using Vantrel.Services.Links;
using Vantrel.Services.Review;
using Vantrel.Services.Serialization;
using Vantrel.Services.Sharing;
using Vantrel.Services.Social;
using Vantrel.Settings;

namespace Vantrel.Launch;

/// <summary>Puts the game together from the command line and the settings, and runs it.</summary>
public static class GameLauncher
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitUsage = 2;

    /// <summary>
    /// Usage mistakes, a settings file that cannot be used and an unknown scene give ExitUsage; a
    /// data directory or window that cannot be had gives ExitFailure. For inspect, the printer's
    /// own result is returned.
    /// </summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        var options = LaunchOptions.TryParse(args, out var error);
        if (options is null)
        {
            stderr.WriteLine($"vantrel: {error}");
            stderr.WriteLine(LaunchOptions.Usage);
            return ExitUsage;
        }

        if (options.Help)
        {
            stdout.WriteLine(LaunchOptions.Usage);
            return ExitOk;
        }

        if (options.InspectFile is not null)
        {
            // Answered before settings, data directory and log come into play, so inspecting a
            // file works even where those are unusable.
            return RecordFilePrinter.Run(options.InspectFile, new NrbfSerializer(), stdout, stderr);
        }

        VantrelSettings settings;
        try
        {
            var file = options.SettingsFile ?? DataPaths.DefaultSettingsFile(Environment.GetEnvironmentVariable);
            // Only a file named with --settings has to exist; the default path may be absent.
            settings = SettingsLoader.Load(file, mustExist: options.SettingsFile is not null);
        }
        catch (SettingsException e)
        {
            stderr.WriteLine($"vantrel: {e.Message}");
            stderr.WriteLine(LaunchOptions.Usage);
            return ExitUsage;
        }

        // Made absolute once, so that the log, database and review paths built from it do not
        // depend on the working directory later.
        var dataDirectory = Path.GetFullPath(options.DataDirectory ?? DataPaths.DefaultDataDirectory(Environment.GetEnvironmentVariable));
        try
        {
            Directory.CreateDirectory(dataDirectory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"vantrel: data directory '{dataDirectory}' cannot be created: {e.Message}");
            return ExitFailure;
        }

        Game_Start.Start_Fresh();
        // Declared before the social and ftp services, which hold it: using variables are disposed
        // in reverse order, so the log closes last and both can still write to it while they are
        // disposed.
        using var log = new FileLog(Path.Combine(dataDirectory, "vantrel.log"), options.Headless ? LogLevel.Warning : LogLevel.Info);
        var engine = new GameEngine(new EngineOptions { DataDirectory = dataDirectory, Log = log, Version = Version });
        engine.Services.Register<IObjectSerializer>(new NrbfSerializer());
        // Has to run before CreateSocialService, because it may replace settings.Player.Name,
        // which that method copies into its options.
        ApplyPlayerChoices(engine, settings, options, log);
        // Apply hands back the configured names that match no board. It comes before
        // CreateSocialService, which builds its boards from Leaderboard_Ids.All_Boards().
        foreach (var unknown in Leaderboard_Ids.Apply(settings.Leaderboards))
        {
            log.Warning($"settings: leaderboards.{unknown} names no board of the game");
        }

        Player_Settings.Leaderboard = GPGSIds.leaderboard_netherlands;
        using var social = CreateSocialService(settings, dataDirectory, engine, log);
        // Null means the leaderboards could not be opened; ISocialService then stays unregistered
        // and the launch goes on.
        if (social is not null)
        {
            engine.Services.Register<ISocialService>(social);
        }

        using var ftp = CreateFtp(settings.Ftp, log);
        engine.Services.Register<IFtpTransfer>(ftp);
        RegisterSocialLinks(engine, settings, dataDirectory, log);
        engine.Services.Register<IAdvertising>(CreateAdvertising(settings.Ads, engine, log));
        Game_Platform.Attach(engine);

        // Without --car or --class the static value is left as it is, so null must not be turned
        // into a default here.
        if (options.Car is int car)
        {
            Player_Settings.Car_Count = car;
        }

        if (options.SpeedClass is int speedClass)
        {
            Player_Settings.Mode_Count = speedClass;
        }

        Track_Scene_Builder.Autopilot_Enabled = options.Autopilot;
        // Both Register calls must precede the --scene check below, which looks the name up among
        // the registered scenes and lists them in its message.
        Game_Scenes.Register(engine);
        DemoScene.Register(engine);
        if (options.Quality is { } quality)
        {
            engine.Quality.SetLevelForThisRun(quality);
        }

        // Set for headless runs too; a windowed run takes its size from these values further down.
        engine.Screen.Width = options.Width ?? 1280;
        engine.Screen.Height = options.Height ?? 720;
        if (options.Scene is not null && !engine.Scenes.IsRegistered(options.Scene))
        {
            stderr.WriteLine($"vantrel: no scene named '{options.Scene}' (scenes: {string.Join(", ", engine.Scenes.RegisteredNames)})");
            stderr.WriteLine(LaunchOptions.Usage);
            return ExitUsage;
        }

        log.Info($"vantrel {Version} starting; data in {dataDirectory}");
        // Without --scene the first registered name is taken; if nothing is registered, no scene
        // is loaded and the loop still runs.
        var first = options.Scene ?? engine.Scenes.RegisteredNames.FirstOrDefault();
        if (first is not null)
        {
            // Prepares the preferences for the scene before it loads. Speed class and car are
            // passed as given, so null tells it that the option was absent.
            Direct_Start.Prepare_Scene(engine.Preferences, first, options.SpeedClass, options.Car);
            engine.Scenes.LoadImmediately(first);
        }

        // The constructor subscribes the watcher to FrameEnded, so it ends windowed runs as well.
        // The variable is kept for HeadlessRunner, which also uses it to close the steady-state
        // figures at the finish.
        var finishWatcher = options.QuitAfterFinish ? new FinishWatcher(engine) : null;
        ButtonClicker.Attach(engine, options.Clicks);

        try
        {
            RunStatistics stats;
            if (options.Headless)
            {
                if (options.Screenshot is not null)
                {
                    log.Warning("--screenshot needs the window; ignored with --headless");
                }

                // Without --frames the limit is 36000 frames, which is 600 simulated seconds at
                // 1/60 s each. With --frames 0 the loop runs no frame at all.
                stats = HeadlessRunner.Run(engine, options.Frames ?? HeadlessRunner.DefaultFrameLimit, finishWatcher);
                log.Info($"ran {stats.Frames} frames headless in {stats.WallSeconds:F2} s");
            }
            else
            {
                try
                {
                    stats = WindowRunner.Run(engine, new HostOptions
                    {
                        Width = engine.Screen.Width,
                        Height = engine.Screen.Height,
                        VSync = settings.Video.Vsync,
                        Uncapped = options.Uncapped,
                        Frames = options.Frames,
                        ScreenshotPath = options.Screenshot,
                    });
                }
                catch (InvalidOperationException e)
                {
                    stderr.WriteLine($"vantrel: {e.Message}; run it with --headless to play without a window");
                    // The finally block below still runs on this return, so transfers are waited
                    // for and the engine is shut down here too.
                    return ExitFailure;
                }
            }

            if (options.Report is not null)
            {
                // Both reports are written before the finally block shuts the engine down, since
                // they read from it.
                RunReport.WriteReport(options.Report, engine, stats, windowed: !options.Headless, options.Uncapped, stdout);
            }

            if (options.DumpUi is not null)
            {
                RunReport.WriteUi(options.DumpUi, engine, stdout);
            }

            return ExitOk;
        }
        finally
        {
            // A ghost upload started at the finish should not be cut off by quitting right after it.
            if (!ftp.WaitForTransfers(FtpExitWait(settings.Ftp)))
            {
                log.Warning("ftp transfers still running at exit were abandoned");
            }

            // Comes after the wait for transfers and before the using variables are disposed, so
            // ftp, social service and log still exist while the engine shuts down.
            engine.Shutdown();
        }
    }

    /// <summary>
    /// Volume, window mode and player name: what the player chose in the game's settings screen wins over the settings
    /// file, and a fullscreen asked for on the command line over both.
    /// </summary>
    internal static void ApplyPlayerChoices(GameEngine engine, VantrelSettings settings, LaunchOptions options, ILog log)
    {
        var preferences = engine.Preferences;
        // HasKey tells a stored volume of 0, a muted game, from no stored choice; only the latter
        // falls back to the settings file.
        engine.Application.MasterVolume = preferences.HasKey(Pref_Keys.Volume) ? preferences.GetFloat(Pref_Keys.Volume) : settings.Audio.Volume;
        int chosen = preferences.GetInt(Pref_Keys.Fullscreen);
        // A stored 0 follows the settings file, 1 means fullscreen and any other number windowed.
        // With Fullscreen true in the file and 2 stored, the game opens in a window unless
        // --fullscreen is given. The command line can force fullscreen on but not off.
        bool fullscreen = options.Fullscreen || (chosen == 0 ? settings.Video.Fullscreen : chosen == 1);
        engine.Application.WindowMode = fullscreen ? WindowMode.Fullscreen : WindowMode.Windowed;
        string name = preferences.GetString(Pref_Keys.Player_Name);
        if (name.Length == 0)
        {
            return;
        }

        // Problem returns null for a usable name and otherwise the reason. A rejected name is
        // logged and the one from the settings file stays in force.
        if (ProfileName.Problem(name) is { } problem)
        {
            log.Warning($"stored player name not used: {problem}");
            return;
        }

        // Changes the loaded settings in memory only; nothing is written back to the file here.
        settings.Player.Name = name;
    }

    /// <summary>The local leaderboards; without them (an unusable database file) the game runs offline.</summary>
    internal static LocalSocialService? CreateSocialService(VantrelSettings settings, string dataDirectory, GameEngine engine, ILog log)
    {
        var options = new LocalSocialServiceOptions
        {
            DatabasePath = Path.Combine(dataDirectory, "leaderboards.sqlite"),
            PlayerName = settings.Player.Name,
            Enabled = settings.Social.Enabled,
            Friends = settings.Social.Friends,
            Boards = [.. Leaderboard_Ids.All_Boards().Select(b => new SocialBoard(b.Id, b.Title))],
        };
        try
        {
            // The scene is passed as a function because none is loaded yet at this point and the
            // active one can change during the run.
            return new LocalSocialService(options, engine.MainThread.Post, log, () => engine.ActiveScene);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            // Only the listed exception types count as being offline; others leave this method and
            // stop the launch.
            log.Error($"leaderboards offline: {e.Message}");
            return null;
        }
    }

    /// <summary>The review prompt, the social links and sharing; the clipboard is the window's once it is open.</summary>
    internal static void RegisterSocialLinks(GameEngine engine, VantrelSettings settings, string dataDirectory, ILog log)
    {
        var links = settings.Links;
        Social_Link_Settings.Apply(links.FacebookApp, links.FacebookPage, links.Instagram, links.Discord, links.WebPage);
        engine.Services.Register<ILinkOpener>(new DesktopLinkOpener(links.Opener, log));
        engine.Services.Register<IShareSheet>(new ClipboardShareSheet(() => engine.Application.Clipboard, () => engine.ActiveScene, log));
        var review = new DesktopReviewOptions { AnswerPath = Path.Combine(dataDirectory, "review.json"), FailRequests = settings.Review.FailRequests };
        engine.Services.Register<IReviewService>(new DesktopReviewService(review, engine.MainThread.Post, log, () => engine.ActiveScene));
    }

    /// <summary>The house advertisements of the game on the settings' timing, with the game's own content and unit ids.</summary>
    internal static HouseAdvertising CreateAdvertising(VantrelSettings.AdsSection ads, GameEngine engine, ILog log)
    {
        Ad_Unit_Ids.Apply(ads.InterstitialUnit, ads.BannerUnit, ads.RewardedUnit);
        // The load time is kept within 0 to 60 seconds, so 90 becomes 60 and -5 becomes 0; Fill is
        // passed on as configured.
        var options = new HouseAdvertisingOptions { Enabled = ads.Enabled, Fill = ads.Fill, LoadSeconds = Math.Clamp(ads.LoadSeconds, 0, 60) };
        var advertising = new HouseAdvertising(options, engine.MainThread, log, () => engine.ActiveScene);
        House_Ads.Offer(advertising);
        return advertising;
    }

    /// <summary>
    /// The timeout is held between 1 and 60 seconds, so a configured 0 becomes one second.
    /// </summary>
    private static FluentFtpTransfer CreateFtp(VantrelSettings.FtpSection ftp, ILog log) =>
        new(new FtpAccount(ftp.Host, ftp.ListHost, ftp.Username, ftp.Password),
            new FtpTransferOptions { UseTls = ftp.Tls, Timeout = TimeSpan.FromSeconds(Math.Clamp(ftp.TimeoutSeconds, 1, 60)) },
            log);

    /// <summary>
    /// Uses the same setting as the transfer timeout but stops at 10 seconds: with TimeoutSeconds
    /// at 30, a transfer may take 30 seconds while quitting waits at most 10.
    /// </summary>
    private static TimeSpan FtpExitWait(VantrelSettings.FtpSection ftp) => TimeSpan.FromSeconds(Math.Clamp(ftp.TimeoutSeconds, 1, 10));

    /// <summary>
    /// Drops build metadata after a plus sign, so "1.4.0+abc" gives "1.4.0". Without the attribute
    /// the whole chain yields null and "0.0.0" is used.
    /// </summary>
    public static string Version =>
        typeof(GameLauncher).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "0.0.0";
}
