using Vantrel.Engine.Core;
using Vantrel.Engine.Platform;
using Vantrel.Engine.UI;
using Vantrel.Game.Menu;
using Vantrel.Game.Scenes;
using Vantrel.Game.State;
using Vantrel.Game.Tests.Race;
using Vantrel.Game.Tests.Support;
using Vantrel.Services.Social;

namespace Vantrel.Game.Tests.Menu;

/// <summary>
/// The game's own scenes on a headless engine, started on the real menu; optionally with the local leaderboards on a
/// real database in the data directory, where other players' times can be seeded.
/// </summary>
internal sealed class MenuBed : IDisposable
{
    private readonly List<LocalSocialService> _services = [];

    public MenuBed(bool social = false, string player = "Kim", Game_Options? options = null)
    {
        Game = new GameTestHost(options: options);
        RaceTestScene.Use_Serializer(Game);
        if (social)
        {
            Social = New_Service(player);
            Game.Engine.Services.Register<ISocialService>(Social);
        }

        Game_Scenes.Register(Game.Engine);
    }

    public GameTestHost Game { get; }

    public LocalSocialService? Social { get; }

    public Scene Scene => Game.Engine.ActiveScene;

    public PreferencesStoreView Store => new(Game.Engine.Preferences);

    /// <summary>Opens the menu and runs frames until the stored choices are restored (and the sign-in is done).</summary>
    public void Open()
    {
        Game.Engine.Scenes.LoadImmediately(Menu_Scene_Builder.Scene_Name);
        Assert.True(Game.Host.RunUntil(() => Scene.FindComponent<Load_Settings>() is { loadet: true } && (Social is null || Player_Settings.First_Authenticate), 20));
        Frames(2);
    }

    public void Frames(int count = 1) => Game.Host.RunFrames(count);

    public T Component<T>(string name) where T : class => Scene.Find(name)!.GetComponent<T>()!;

    public string Text(string name) => Component<TextWidget>(name).Text;

    public ButtonWidget Button(string name) => Component<ButtonWidget>(name);

    public Track_Item Tile(string track) => Player_Settings.Track_Items.Single(t => t.Track_Name == track);

    public bool Panel_Shown(int category) => Scene.Roots.SelectMany(Descendants).Single(o => o.Name == "Tracks_" + category).ActiveSelf;

    /// <summary>Records a time for another profile, as if they had played on this machine.</summary>
    public void Seed(string player, long value, string board)
    {
        var queued = new List<Action>();
        using var other = Online_Services.Social(Game, player, post: queued.Add, register: false);
        other.Authenticate(_ => { });
        other.ReportScore(value, board, default, _ => { });
        Assert.True(other.WaitForPending(TimeSpan.FromSeconds(30)));
        queued.ForEach(a => a());
    }

    public void Dispose()
    {
        foreach (var service in _services)
        {
            service.Dispose();
        }

        Game.Dispose();
    }

    private static IEnumerable<SceneObject> Descendants(SceneObject root) => new[] { root }.Concat(root.Children.SelectMany(Descendants));

    private LocalSocialService New_Service(string player)
    {
        var service = Online_Services.Social(Game, player, register: false);
        _services.Add(service);
        return service;
    }

    /// <summary>Short hands for the preferences a test sets before the menu opens.</summary>
    internal readonly struct PreferencesStoreView(Engine.Preferences.PreferencesStore store)
    {
        public void Int(string key, int value) => store.SetInt(key, value);

        public void Text(string key, string value) => store.SetString(key, value);

        public void Float(string key, float value) => store.SetFloat(key, value);
    }
}
