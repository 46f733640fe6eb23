using System.Numerics;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.UI;
using static Vantrel.Engine.UI.UiKit;

namespace Vantrel.Engine.Tests.UI;

/// <summary>A modal over a screen with a button of its own, clicked through the engine's frame on a 1920x1080 screen.</summary>
public sealed class UiModalTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public UiModalTests()
    {
        _host.Engine.Screen.Width = 1920;
        _host.Engine.Screen.Height = 1080;
    }

    public void Dispose() => _host.Dispose();

    private void Click(float x, float y)
    {
        var input = _host.Input;
        input.PointerPosition = new Vector2(x, y);
        input.PointerHeld = true;
        input.PointerPressed = true;
        _host.RunFrame();
        input.PointerHeld = false;
        input.PointerReleased = true;
        _host.RunFrame();
    }

    // The screen's button fills the screen under the modal; the modal's window (800x400) is centred and holds its own
    // button at the window's top-left corner (660..860 x 340..440).
    [Theory]
    [InlineData(false, 100f, 100f, 0, 0, 0)]
    [InlineData(false, 960f, 600f, 0, 0, 0)]
    [InlineData(false, 700f, 380f, 0, 0, 1)]
    [InlineData(true, 100f, 100f, 0, 1, 0)]
    [InlineData(true, 960f, 600f, 0, 1, 0)]
    [InlineData(true, 700f, 380f, 0, 0, 1)]
    public void The_screen_under_a_modal_gets_no_click_and_the_backdrop_answers_only_when_asked_to(
        bool backdrop_answers, float x, float y, int screen_clicks, int backdrop_clicks, int window_clicks)
    {
        int screen = 0, backdrop = 0, window = 0;
        _host.Engine.Scenes.Register("Ui", scene =>
        {
            var page = Root(scene.CreateObject("Page"), CanvasOrder.Screen);
            Button(scene, "BTN_Screen", page, "Under", V(0f, 0f), V(1920f, 1080f), V(0f, 0f), () => screen++);
            var modal = UiModal.Open(scene, scene.CreateObject("Modal"), CanvasOrder.Dialog, V(800f, 400f), backdrop_answers ? () => backdrop++ : null);
            Button(scene, "BTN_Window", modal.Window, "Mine", V(0f, 0f), V(200f, 100f), V(0f, 0f), () => window++);
        });
        _host.Engine.Scenes.LoadImmediately("Ui");

        Click(x, y);

        Assert.Equal((screen_clicks, backdrop_clicks, window_clicks), (screen, backdrop, window));
    }
}
