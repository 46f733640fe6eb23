using System.Reflection;
using Vantrel.Engine.Platform;
using Vantrel.Services.Serialization;
using Vantrel.Settings;

namespace Vantrel.Launch;

/// <summary>
/// The executable's entry: reads and checks the command line and the settings, then hands over to the composition
/// (<see cref="GameComposition"/>), the first scene (<see cref="FirstScene"/>) and the run (<see cref="GameRun"/>).
/// Everything that can be refused is refused here, before the engine exists and before any frame.
/// </summary>
public static class GameLauncher
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitUsage = 2;

    // The command line whose start-up work StartAhead began, so that Run does not begin it again, and the settings
    // it began to read for it.
    private static string[]? _startedAhead;
    private static Task<VantrelSettings>? _settingsAhead;

    /// <summary>
    /// Begins the start-up's background work (<see cref="GameComposition.StartEarly"/>) for a command line that runs
    /// the game, before anything else: the executable calls it before it first touches the console, whose writers
    /// cost the main thread 15-20 ms to make, and the settings are read on a pool thread meanwhile (the configuration
    /// library's first use, 15-35 ms). <see cref="Run"/> with the same arguments then checks them as always and takes
    /// those settings, or their fault, where it would have read them.
    /// </summary>
    public static void StartAhead(string[] args)
    {
        if (LaunchOptions.TryParse(args, out _) is { Help: false, InspectFile: null } options)
        {
            _startedAhead = args;
            _settingsAhead = Task.Run(() => ReadSettings(options));
            GameComposition.StartEarly(options);
        }
    }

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
            return RecordFilePrinter.Run(options.InspectFile, new NrbfSerializer(), stdout, stderr);
        }

        if ((OutputTarget.Problem("--report", options.Report) ?? OutputTarget.Problem("--dump-ui", options.DumpUi)
            ?? OutputTarget.Problem("--screenshot", options.Screenshot)) is { } unwritable)
        {
            stderr.WriteLine($"vantrel: {unwritable}");
            return ExitUsage;
        }

        if (InputFiles.Open(options, stderr) is not { } inputFiles)
        {
            return ExitUsage;
        }

        if (!ReferenceEquals(_startedAhead, args))
        {
            GameComposition.StartEarly(options);
        }
        VantrelSettings settings;
        var settingsAhead = ReferenceEquals(_startedAhead, args) ? Interlocked.Exchange(ref _settingsAhead, null) : null;
        try
        {
            settings = settingsAhead is not null ? settingsAhead.GetAwaiter().GetResult() : ReadSettings(options);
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

        // Taken before the log, the preferences or anything else of the game opens a file in the directory.
        using var dataLock = DataDirectoryLock.TryTake(dataDirectory, out var lockProblem);
        if (dataLock is null)
        {
            stderr.WriteLine($"vantrel: {lockProblem}");
            if (!options.Headless)
            {
                RefusalWindow.Show(lockProblem!, options, settings, stdout);
            }

            return ExitFailure;
        }

        using var game = GameComposition.Compose(options, settings, dataDirectory);
        if (dataLock.NotHeldBecause is { } unlocked)
        {
            game.Log.Warning($"the data directory is not locked against a second game: {unlocked}");
        }

        if (!FirstScene.IsKnown(game.Engine, options, stderr))
        {
            return ExitUsage;
        }

        // The run loads the first scene: at once headless, in a window while the window opens.
        return GameRun.Run(game, options, settings, inputFiles, stdout, stderr);
    }

    private static VantrelSettings ReadSettings(LaunchOptions options)
    {
        var file = options.SettingsFile ?? DataPaths.DefaultSettingsFile(Environment.GetEnvironmentVariable);
        return SettingsLoader.Load(file, mustExist: options.SettingsFile is not null);
    }

    /// <summary>The game's version, read once from the executable's attributes (the start-up reads it ahead on a pool thread).</summary>
    public static string Version => Versions.Value;

    private static readonly Lazy<string> Versions = new(() =>
        typeof(GameLauncher).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "0.0.0");
}
