using Vantrel.Engine.Core;
using Vantrel.Engine.Input;
using Vantrel.Engine.Platform;
using Vantrel.Engine.UI;
using Vantrel.Game.Ads;
using Vantrel.Game.Tests.Menu;
using Vantrel.Services.Ads;

namespace Vantrel.Game.Tests.Ads;

/// <summary>The real menu with the real house network on the settings' timing and the game's own advertisements.</summary>
internal sealed class AdsBed : IDisposable
{
    /// <summary>The default wait of a load at 60 frames a second, with a little to spare.</summary>
    public const int Load_Frames = 100;

    /// <summary>The default countdown of a rewarded advertisement, with a little to spare.</summary>
    public const int Reward_Frames = 5 * 60 + 10;

    public AdsBed(bool enabled = true, bool fill = true, int points = 1000)
    {
        Menu = new MenuBed();
        Network = new HouseAdvertising(new HouseAdvertisingOptions { Enabled = enabled, Fill = fill }, Menu.Game.Engine.MainThread, Menu.Game.Engine.Log, () => Menu.Game.Engine.ActiveScene);
        House_Ads.Offer(Network);
        Menu.Game.Engine.Services.Register<IAdvertising>(Network);
        Menu.Store.Int("Player_Points", points);
    }

    public MenuBed Menu { get; }

    public HouseAdvertising Network { get; }

    public Scene Scene => Menu.Scene;

    public SceneObject? Overlay => Scene.Find(HouseAdOverlay.ObjectName);

    public SceneObject? Dialog => Scene.Find("Restart_Text");

    public int Stored_Points => Menu.Game.Engine.Preferences.GetInt("Player_Points");

    public string Shown_Points => Menu.Text("Text_Player_Points");

    public string Won_Points => Menu.Text("Text_New_Points");

    public bool Run_Until(Func<bool> condition, int frames) => Menu.Game.Host.RunUntil(condition, frames);

    public void Frames(int count) => Menu.Frames(count);

    public void Press(Key key)
    {
        Menu.Game.Host.Input.PressKey(key);
        Menu.Frames(1);
    }

    /// <summary>The laid-out rectangle of the first widget of type <typeparamref name="T"/> on the object named <paramref name="name"/>.</summary>
    public Engine.Mathematics.Rect Rect_Of<T>(string name) where T : Widget =>
        Menu.Game.Engine.Ui.Elements.First(e => e.Widget is T && e.Widget.SceneObject.Name == name).ScreenRect;

    public void Dispose() => Menu.Dispose();
}
