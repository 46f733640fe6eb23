using System.Runtime.ExceptionServices;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Platform;
using Vantrel.Engine.Raylib;
using Vantrel.Settings;

namespace Vantrel.Launch;

/// <summary>Runs a composed game headless or in its window, writes what was asked for at exit, and shuts it down.</summary>
public static class GameRun
{
    public static int Run(ComposedGame game, LaunchOptions options, VantrelSettings settings, InputFiles inputFiles, TextWriter stdout, TextWriter stderr)
    {
        var engine = game.Engine;
        RaylibHost? window = null;
        HostOptions? windowOptions = null;
        if (options.Headless)
        {
            FirstScene.Load(engine, options);
        }
        else
        {
            windowOptions = WindowOptions(engine, options, settings);
            window = OpenWhileLoading(engine, options, windowOptions, stderr);
            if (window is null)
            {
                return GameLauncher.ExitFailure;
            }
        }

        var finishWatcher = options.QuitAfterFinish ? new FinishWatcher(engine) : null;
        ButtonClicker.Attach(engine, options.Clicks);
        inputFiles.Attach(engine);
        try
        {
            RunStatistics stats;
            if (options.Headless)
            {
                if (options.Screenshot is not null)
                {
                    game.Log.Warning("--screenshot needs the window; ignored with --headless");
                }

                stats = HeadlessRunner.Run(engine, options.Frames ?? HeadlessRunner.DefaultFrameLimit, finishWatcher);
                game.Log.Info($"ran {stats.Frames} frames headless in {stats.WallSeconds:F2} s");

                // Headless frames outrun any network: what a script dumps should not depend on how fast the ghost
                // server answered, so its requests in flight end first and one more frame takes their answers.
                if (options.DumpUi is not null && game.Ftp.TransfersInFlight > 0 && game.Ftp.WaitForTransfers(FtpExitWait(settings.Ftp)))
                {
                    engine.RunFrame(HeadlessRunner.FrameTime);
                }
            }
            else
            {
                try
                {
                    stats = WindowRunner.Run(engine, window!, windowOptions!, finishWatcher);
                }
                catch (InvalidOperationException e)
                {
                    stderr.WriteLine($"vantrel: {e.Message}; run it with --headless to play without a window");
                    return GameLauncher.ExitFailure;
                }
            }

            // The finish's file steps run behind the frames: what the report names must be on disk first.
            engine.FinishWrites();

            if (!inputFiles.SaveRecording(stderr))
            {
                return GameLauncher.ExitFailure;
            }

            if (options.Report is not null)
            {
                RunReport.WriteReport(options.Report, engine, stats, windowed: !options.Headless, options.Uncapped, stdout);
            }

            if (options.DumpUi is not null)
            {
                RunReport.WriteUi(options.DumpUi, engine, stdout);
            }

            return GameLauncher.ExitOk;
        }
        finally
        {
            // A run that ended in an exception still leaves its recording; after a normal end this does nothing.
            inputFiles.SaveRecording(stderr);

            // A ghost upload started at the finish should not be cut off by quitting right after it.
            if (!game.Ftp.WaitForTransfers(FtpExitWait(settings.Ftp)))
            {
                game.Log.Warning("ftp transfers still running at exit were abandoned");
            }

            engine.Shutdown();
        }
    }

    private static HostOptions WindowOptions(GameEngine engine, LaunchOptions options, VantrelSettings settings) => new()
    {
        Width = engine.Screen.Width,
        Height = engine.Screen.Height,
        VSync = settings.Video.Vsync,
        Uncapped = options.Uncapped,
        Frames = options.Frames,
        ScreenshotPath = options.Screenshot,
    };

    /// <summary>
    /// Opens the window (display, GL context, shaders, fonts, audio) while a pool thread builds the first scene, which
    /// needs nothing of the window; null, with the message on <paramref name="stderr"/>, when no window opens. A scene
    /// that fails to build throws as it does headless, after the window is closed again.
    /// </summary>
    private static RaylibHost? OpenWhileLoading(GameEngine engine, LaunchOptions options, HostOptions windowOptions, TextWriter stderr)
    {
        var host = new RaylibHost(engine, windowOptions);
        var load = Task.Run(() => FirstScene.Load(engine, options));
        Exception? noWindow = null;
        try
        {
            host.Open();
        }
        catch (Exception e)
        {
            // Kept until the scene's thread is done: nothing may be torn down under it.
            noWindow = e;
        }

        try
        {
            load.GetAwaiter().GetResult();
        }
        catch
        {
            host.Dispose();
            throw;
        }

        if (noWindow is InvalidOperationException)
        {
            host.Dispose();
            stderr.WriteLine($"vantrel: {noWindow.Message}; run it with --headless to play without a window");
            return null;
        }

        if (noWindow is not null)
        {
            host.Dispose();
            ExceptionDispatchInfo.Throw(noWindow);
        }

        return host;
    }

    private static TimeSpan FtpExitWait(VantrelSettings.FtpSection ftp) => TimeSpan.FromSeconds(Math.Clamp(ftp.TimeoutSeconds, 1, 10));
}
