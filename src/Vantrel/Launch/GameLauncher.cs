using System.Reflection;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Platform;
using Vantrel.Game.Scenes;
using Vantrel.Game.State;
using Vantrel.Services.Serialization;
using Vantrel.Settings;

namespace Vantrel.Launch;

/// <summary>Puts the game together from the command line and the settings, and runs it.</summary>
public static class GameLauncher
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitUsage = 2;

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
            return InspectCommand.Run(options.InspectFile, new NrbfSerializer(), stdout, stderr);
        }

        VantrelSettings settings;
        try
        {
            var file = options.SettingsFile ?? DataPaths.DefaultSettingsFile(Environment.GetEnvironmentVariable);
            settings = SettingsLoader.Load(file, mustExist: options.SettingsFile is not null);
        }
        catch (SettingsException e)
        {
            stderr.WriteLine($"vantrel: {e.Message}");
            stderr.WriteLine(LaunchOptions.Usage);
            return ExitUsage;
        }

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

        using var log = new FileLog(Path.Combine(dataDirectory, "vantrel.log"), options.Headless ? LogLevel.Warning : LogLevel.Info);
        var engine = new GameEngine(new EngineOptions { DataDirectory = dataDirectory, Log = log, Version = Version });
        engine.Services.Register<IObjectSerializer>(new NrbfSerializer());
        engine.Application.MasterVolume = settings.Audio.Volume;
        engine.Application.WindowMode = options.Fullscreen || settings.Video.Fullscreen ? WindowMode.Fullscreen : WindowMode.Windowed;
        if (settings.Leaderboards.TryGetValue(Player_Settings.Default_Leaderboard, out var board) && !string.IsNullOrWhiteSpace(board))
        {
            Player_Settings.Leaderboard = board;
        }

        Game_Platform.Attach(engine);
        Game_Scenes.Register(engine);
        if (options.Scene is not null && !engine.Scenes.IsRegistered(options.Scene))
        {
            stderr.WriteLine($"vantrel: no scene named '{options.Scene}' (scenes: {string.Join(", ", engine.Scenes.RegisteredNames)})");
            stderr.WriteLine(LaunchOptions.Usage);
            return ExitUsage;
        }

        log.Info($"vantrel {Version} starting; data in {dataDirectory}");
        var first = options.Scene ?? engine.Scenes.RegisteredNames.FirstOrDefault();
        if (first is not null)
        {
            engine.Scenes.LoadImmediately(first);
        }

        try
        {
            if (!options.Headless)
            {
                stderr.WriteLine("vantrel: this build has no window yet; run it with --headless");
                return ExitFailure;
            }

            var stats = HeadlessRunner.Run(engine, options.Frames ?? HeadlessRunner.DefaultFrameLimit);
            log.Info($"ran {stats.Frames} frames headless in {stats.WallSeconds:F2} s");
            return ExitOk;
        }
        finally
        {
            engine.Shutdown();
        }
    }

    public static string Version =>
        typeof(GameLauncher).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "0.0.0";
}
