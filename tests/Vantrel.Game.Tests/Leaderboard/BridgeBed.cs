using Vantrel.Engine.Core;
using Vantrel.Engine.Platform;
using Vantrel.Engine.UI;
using Vantrel.Game.Leaderboard;
using Vantrel.Game.Tests.Support;
using Vantrel.Services.Social;

namespace Vantrel.Game.Tests.Leaderboard;

/// <summary>
/// The game on a headless engine with the local social service on a real database in the host's data directory,
/// and a menu-like scene holding the rank text, the world-record text, the ghost panel and the bridge component.
/// </summary>
internal sealed class BridgeBed : IDisposable
{
    public const string SceneName = "Bridge_Menu";
    public const string OtherScene = "Bridge_Elsewhere";
    public const string RecordPlaceholder = "World Record";

    /// <summary>
    /// Holds each service NewService made, including those Seed and Values_On have already disposed
    /// through their using declarations, so disposing a service twice must be harmless.
    /// </summary>
    private readonly List<LocalSocialService> _services = [];

    /// <summary>
    /// The host comes first because NewService reads its data directory, log and engine. The
    /// constructing thread is recorded as the main thread, so frames must be run from that same
    /// thread. Registering a scene does not open it; Open_Menu does that later, when the social
    /// service is in place.
    /// </summary>
    public BridgeBed(string? player = "Kim", bool enabled = true)
    {
        Host = new GameTestHost();
        MainThreadId = Environment.CurrentManagedThreadId;
        Social = NewService(player, enabled, Post);
        Host.Engine.Services.Register<ISocialService>(Social);
        Host.Engine.Scenes.Register(SceneName, Build);
        Host.Engine.Scenes.Register(OtherScene, scene => scene.CreateObject("Nothing"));
    }

    public GameTestHost Host { get; }

    public LocalSocialService Social { get; }

    public MemoryLog Log => Host.Host.MemoryLog!;

    public int MainThreadId { get; }

    /// <summary>
    /// Counts completions of the player's own service only; those of Seed and Values_On do not pass
    /// through Post.
    /// </summary>
    public int Completions { get; private set; }

    public int OffMainThread { get; private set; }

    public string DatabasePath => Path.Combine(Host.DataDirectory, "leaderboards.sqlite");

    public Scene Scene => Host.Engine.ActiveScene;

    public TextWidget Rank_Text => Scene.FindWithTag("UI_Rank_Text")!.GetComponent<TextWidget>()!;

    public TextWidget World_Record_Text => Scene.Find("World_Record_Text")!.GetComponent<TextWidget>()!;

    /// <summary>Records a time for another profile on the shared boards, as if they had played on this machine.</summary>
    public void Seed(string player, long value, string board = "Netherlands_GP_0")
    {
        var queued = new List<Action>();
        using var other = NewService(player, enabled: true, queued.Add);
        other.Authenticate(_ => { });
        other.ReportScore(value, board, default, _ => { });
        Assert.True(other.WaitForPending(TimeSpan.FromSeconds(30)));
        queued.ForEach(a => a());
    }

    /// <summary>The all-time values on a board, read by another profile on the same machine.</summary>
    public List<long> Values_On(string board = "Netherlands_GP_0")
    {
        var queued = new List<Action>();
        var values = new List<long>();
        using var other = NewService("Observer", enabled: true, queued.Add);
        other.Authenticate(_ => { });
        other.LoadScores(board, scores => values.AddRange(scores.Select(s => s.Value)));
        Assert.True(other.WaitForPending(TimeSpan.FromSeconds(30)));
        queued.ForEach(a => a());
        return values;
    }

    /// <summary>Opens the menu-like scene (its bridge signs in) and runs frames until the sign-in completed.</summary>
    public void Open_Menu()
    {
        Host.Engine.Scenes.LoadImmediately(SceneName);
        // The flag is also set when the sign-in fails, so this waits for an answer and not for
        // success. On a second call the flag is already set and the condition is met at once.
        Assert.True(Host.Host.RunUntil(() => Game.State.Player_Settings.First_Authenticate, 10), "the sign-in completes");
    }

    public void Frames(int count = 3) => Host.Host.RunFrames(count);

    public void Dispose()
    {
        // Services go before the host, because their database lies in the host's data directory.
        foreach (var service in _services)
        {
            service.Dispose();
        }

        Host.Dispose();
    }

    private LocalSocialService NewService(string? player, bool enabled, Action<Action> post)
    {
        var service = Online_Services.Social(Host, player, enabled, post: post, register: false);
        _services.Add(service);
        return service;
    }

    /// <summary>
    /// The wrapper runs when the queue is drained, so the thread it compares is the one that
    /// executes the completion, not the one that posted it.
    /// </summary>
    private void Post(Action completion) => Host.Engine.MainThread.Post(() =>
    {
        Completions++;
        if (Environment.CurrentManagedThreadId != MainThreadId)
        {
            OffMainThread++;
        }

        completion();
    });

    /// <summary>
    /// The bridge object is created last, so the texts and the ghost panel already exist when its
    /// component is added. The starting texts differ from anything a test expects to be written,
    /// which makes an untouched text recognisable.
    /// </summary>
    private static void Build(Scene scene)
    {
        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var rank = scene.CreateObject("Text_Rank", canvas);
        rank.Tag = "UI_Rank_Text";
        rank.AddComponent<RectTransform>();
        rank.AddComponent<TextWidget>().Text = "#";
        var record = scene.CreateObject("World_Record_Text", canvas);
        record.AddComponent<RectTransform>();
        record.AddComponent<TextWidget>().Text = RecordPlaceholder;
        scene.CreateObject("Current_Ghost_Panel", canvas).Tag = "UI_Ghost_Panel";
        scene.CreateObject("Play_Games").AddComponent<GooglePlayScript>();
    }
}
