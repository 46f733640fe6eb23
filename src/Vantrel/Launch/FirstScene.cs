using Vantrel.Engine.Hosting;
using Vantrel.Engine.Platform;
using Vantrel.Game.Race;

namespace Vantrel.Launch;

/// <summary>Chooses the scene a run starts in: --scene, or the first one registered (the menu), and loads it.</summary>
public static class FirstScene
{
    /// <summary>Loads the first scene at once; false, with one line and the usage on <paramref name="stderr"/>, for a scene that does not exist.</summary>
    public static bool TryLoad(GameEngine engine, LaunchOptions options, TextWriter stderr)
    {
        if (!IsKnown(engine, options, stderr))
        {
            return false;
        }

        Load(engine, options);
        return true;
    }

    /// <summary>Whether the first scene exists; false, with one line and the usage on <paramref name="stderr"/>, for one that does not.</summary>
    public static bool IsKnown(GameEngine engine, LaunchOptions options, TextWriter stderr)
    {
        if (options.Scene is not null && !engine.Scenes.IsRegistered(options.Scene))
        {
            stderr.WriteLine($"vantrel: no scene named '{options.Scene}' (scenes: {string.Join(", ", engine.Scenes.RegisteredNames)})");
            stderr.WriteLine(LaunchOptions.Usage);
            return false;
        }

        return true;
    }

    /// <summary>
    /// Builds and activates the first scene (<see cref="IsKnown"/> has checked it). It needs nothing of the window, so a
    /// window's start runs it on another thread while the window opens.
    /// </summary>
    public static void Load(GameEngine engine, LaunchOptions options)
    {
        engine.Log.Info($"vantrel {GameLauncher.Version} starting; data in {engine.Application.DataDirectory}");
        var first = options.Scene ?? engine.Scenes.RegisteredNames.FirstOrDefault();
        if (first is not null)
        {
            Direct_Start.Prepare_Scene(engine.Preferences, first, options.SpeedClass, options.Car);
            engine.Scenes.LoadImmediately(first);
        }
    }
}
