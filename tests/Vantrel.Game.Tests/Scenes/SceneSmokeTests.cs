using Vantrel.Engine.Hosting;
using Vantrel.Engine.Platform;
using Vantrel.Game.Scenes;
using Vantrel.Game.Tests.Support;

namespace Vantrel.Game.Tests.Scenes;

/// <summary>Every scene of the game starts, runs a few seconds and logs no error.</summary>
public class SceneSmokeTests
{
    public static TheoryData<string> SceneNames()
    {
        using var host = new HeadlessHost();
        Game_Scenes.Register(host.Engine);
        var names = new TheoryData<string>();
        foreach (var name in host.Engine.Scenes.RegisteredNames)
        {
            names.Add(name);
        }

        // An empty game still runs its loop; keep the theory non-empty so it reports that.
        if (host.Engine.Scenes.RegisteredNames.Count == 0)
        {
            names.Add(string.Empty);
        }

        return names;
    }

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void A_scene_starts_and_runs_without_errors(string name)
    {
        using var game = new GameTestHost();
        Game_Scenes.Register(game.Engine);
        if (name.Length > 0)
        {
            game.Engine.Scenes.LoadImmediately(name);
        }

        game.Host.RunFrames(180);

        Assert.Empty(game.Host.MemoryLog!.AtLeast(LogLevel.Error));
        if (name.Length > 0)
        {
            Assert.Equal(name, game.Engine.ActiveScene.Name);
        }
    }
}
