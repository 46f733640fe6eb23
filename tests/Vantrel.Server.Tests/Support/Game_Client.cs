using Vantrel.Engine.Core;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Platform;
using Vantrel.Engine.UI;
using Vantrel.Game.Leaderboard;
using Vantrel.Game.Menu;
using Vantrel.Game.Race;
using Vantrel.Game.Scenes;
using Vantrel.Game.State;
using Vantrel.Services.Serialization;
using Vantrel.Services.Social;
using Vantrel.Services.Social.Remote;

namespace Vantrel.Server.Tests.Support;

/// <summary>
/// The game on a headless engine with its own data directory, signed in to a leaderboard server as the game
/// composes it from social.server. The game's state is process-wide, so one client runs at a time.
/// </summary>
internal sealed class Game_Client : IDisposable
{
    public static readonly Lock One_At_A_Time = new();

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    public Game_Client(Uri server, string data_directory, string player, bool autopilot = false)
    {
        Game_Start.Start_Fresh(new Game_Options { Autopilot = autopilot });
        Host = new HeadlessHost(data_directory);
        Game_Platform.Attach(Host.Engine);
        Host.Engine.Services.Register<IObjectSerializer>(new NrbfSerializer());
        Social = new RemoteSocialService(
            new RemoteSocialServiceOptions
            {
                Server = server,
                TokenPath = Path.Combine(data_directory, "leaderboard-server-token.json"),
                NameRule = Player_Name_Rules.Rule,
                PlayerName = player,
                Boards = [.. Leaderboard_Ids.All_Boards().Select(b => new SocialBoard(b.Id, b.Title))],
                Scripted = autopilot,
            },
            Host.Engine.MainThread.Post,
            Host.Log,
            () => Host.Engine.ActiveScene);
        Host.Engine.Services.Register<ISocialService>(Social);
        Game_Scenes.Register(Host.Engine);
    }

    public HeadlessHost Host { get; }

    public RemoteSocialService Social { get; }

    public MemoryLog Log => Host.MemoryLog!;

    public Scene Scene => Host.Engine.ActiveScene;

    /// <summary>
    /// Drives one lap of <paramref name="track"/> with the demo driver at <paramref name="pace"/> (its share of the
    /// line's speed) and waits for the server's word on its score.
    /// </summary>
    public void Drive_A_Lap(string track, int speed_class, float pace)
    {
        // As a player starts: the menu signs in, then the race. Headless, a lap takes less time than a sign-in may.
        Host.Engine.Scenes.LoadImmediately(Menu_Scene_Builder.Scene_Name);
        Wait_For(() => Player_Settings.First_Authenticate, "the sign-in");
        Assert.True(Social.LocalUser.Authenticated, string.Join("\n", Log.Lines.Select(l => l.Message)));
        Direct_Start.Prepare(Host.Engine.Preferences, track, speed_class, car: 4);
        int answered = Score_Answers();
        Host.Engine.Scenes.LoadImmediately(track);
        Scene.FindComponent<Autopilot>()!.Pace = pace;
        var race = Scene.Find("Car_1")!.GetComponent<Player>()!;
        Assert.True(Host.RunUntil(() => race.finished, maxFrames: 60 * 60 * 6), $"the demo driver did not finish {track}");
        Wait_For(() => Score_Answers() > answered, "the score's answer");
    }

    /// <summary>Opens the menu, waits for the sign-in, opens the leaderboard dialog and returns its rows once loaded.</summary>
    public List<string[]> Leaderboard_Dialog_Rows()
    {
        Host.Engine.Scenes.LoadImmediately(Menu_Scene_Builder.Scene_Name);
        Wait_For(() => Player_Settings.First_Authenticate && Scene.FindComponent<Load_Settings>() is { loadet: true }, "the sign-in");
        Host.RunFrames(2);
        Assert.True(Scene.Find("BTN_Leaderboard")!.GetComponent<ButtonWidget>()!.Click());
        var status = () => Scene.Find("Txt_Loading")?.GetComponent<TextWidget>();
        Wait_For(() => status() is { } s && (!s.Enabled || s.Text != "Loading..."), "the board");
        Assert.False(status()!.Enabled, $"the dialog says \"{status()!.Text}\"");

        // Each row asks for its player's name on its own.
        Wait_For(() => Rows().All(r => r[1] != "Loading..."), "the players' names");
        return Rows();
    }

    private List<string[]> Rows() =>
    [
        .. Scene.Find("Table_Leaderboard")!.Children.Where(r => !r.IsDestroyed).Select(r =>
        {
            var texts = new List<TextWidget>();
            r.GetComponentsInChildren(texts);
            return texts.Select(t => t.Text).ToArray();
        }),
    ];

    /// <summary>How many finishes the leaderboard has answered, taken or not.</summary>
    public int Score_Answers() => Log.Lines.Count(l => l.Message is "Update Score Success" or "Update Score Fail");

    /// <summary>Opens the menu, waits for the sign-in's answer, then opens the settings screen and returns what it says under the name.</summary>
    public string Settings_Name_Status()
    {
        Host.Engine.Scenes.LoadImmediately(Menu_Scene_Builder.Scene_Name);
        Wait_For(() => Player_Settings.First_Authenticate, "the sign-in");
        Host.Engine.Scenes.LoadImmediately("Settings");
        Host.RunFrames(2);
        return Scene.Find("Name_Status")!.GetComponent<TextWidget>()!.Text;
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds: the server answers on its own threads, in real time.</summary>
    public void Wait_For(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, $"no {what} within {Patience.TotalSeconds} s");
            Host.RunFrame();
            Thread.Sleep(2);
        }
    }

    public void Dispose()
    {
        Host.Dispose();
        Social.Dispose();
    }
}
