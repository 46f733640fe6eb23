/*
 * Drives UI widgets with simulated pointer, wheel and keyboard input and checks them after whole
 * engine frames. Each test builds its scene through Load, writes the input state on _host.Input,
 * calls RunFrame so that the widgets see it, then reads the widgets or the counters their
 * callbacks raise. Press, release and scroll values are mostly set once and not reset, so the
 * tests count on a frame using them up, while the pointer's position and held state last until
 * changed.
 */
using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Input;
using Vantrel.Engine.UI;

namespace Vantrel.Engine.Tests.UI;

/// <summary>The pointer and keys driving a real scene's UI through the engine's frame, on a 1920x1080 screen.</summary>
public sealed class UiInputTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no input state or scene
    /// carries over from one case to the next.
    /// </summary>
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Set inside Load's scene callback and null before it, so use it only from the build callback
    /// onwards.
    /// </summary>
    private SceneObject _canvas = null!;

    public UiInputTests()
    {
        _host.Engine.Screen.Width = 1920;
        _host.Engine.Screen.Height = 1080;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The canvas is made before build runs, so build can already pass _canvas as a parent.
    /// LoadImmediately runs the callback before it returns, which lets a test use the widgets it
    /// captured in the very next statement.
    /// </summary>
    private void Load(Action<Scene> build)
    {
        _host.Engine.Scenes.Register("Ui", scene =>
        {
            _canvas = scene.CreateObject("Canvas");
            _canvas.AddComponent(new Canvas());
            _canvas.AddComponent(new RectTransform()).Stretch();
            build(scene);
        });
        _host.Engine.Scenes.LoadImmediately("Ui");
    }

    /// <summary>
    /// The rectangle's top-left corner lies at x, y inside the parent, with y running down: 300,
    /// 100 with a size of 400 by 200 covers x 300 to 700 and y 100 to 300.
    /// </summary>
    private SceneObject Place(Scene scene, string name, SceneObject parent, float x, float y, float w, float h)
    {
        var obj = scene.CreateObject(name, parent);
        obj.AddComponent(new RectTransform()).Place(Vector2.Zero, new Vector2(w, h), new Vector2(x, y));
        return obj;
    }

    /// <summary>
    /// Spreads the click over two frames, the press with the button held and then the release with
    /// it up. The pointer stays at the point afterwards.
    /// </summary>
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

    [Fact]
    public void A_click_reaches_only_the_topmost_interactable_widget()
    {
        int below = 0, above = 0, covered = 0;
        ButtonWidget? disabled = null;
        Load(scene =>
        {
            // Below spans x 100 to 500 and Above x 300 to 700, so both contain x 400; Above is the
            // later sibling and lies on top.
            Place(scene, "Below", _canvas, 100, 100, 400, 200).AddComponent(new ButtonWidget()).OnClick.Add(() => below++);
            Place(scene, "Above", _canvas, 300, 100, 400, 200).AddComponent(new ButtonWidget()).OnClick.Add(() => above++);
            Place(scene, "Covered", _canvas, 900, 100, 400, 200).AddComponent(new ButtonWidget()).OnClick.Add(() => covered++);
            // The panel has no click handler: being a raycast target is enough to stop the
            // pointer. It covers x 900 to 1100, the left half of Covered.
            Place(scene, "Panel", _canvas, 900, 100, 200, 200).AddComponent(new ImageWidget { RaycastTarget = true });
            // Shares Below's counter but adds 100, so a click that got through would show as 101
            // instead of 1.
            disabled = Place(scene, "Disabled", _canvas, 100, 600, 400, 200).AddComponent(new ButtonWidget { Interactable = false });
            disabled.OnClick.Add(() => below += 100);
        });

        Click(400, 200);   // where Above overlaps Below
        Click(150, 200);   // Below alone
        Click(950, 200);   // Covered under a panel that takes the pointer
        Click(1200, 200);  // Covered where the panel is not
        Click(200, 700);   // Disabled

        Assert.Equal((1, 1, 1), (below, above, covered));
    }

    [Fact]
    public void Hover_and_press_looks_follow_the_pointer_and_a_release_elsewhere_is_no_click()
    {
        int clicks = 0;
        ButtonWidget button = null!;
        Load(scene =>
        {
            button = Place(scene, "Button", _canvas, 100, 100, 300, 100).AddComponent(new ButtonWidget());
            button.OnClick.Add(() => clicks++);
        });
        var input = _host.Input;

        input.PointerPosition = new Vector2(150, 150);
        _host.RunFrame();
        Assert.True(button.Hovered);
        Assert.Equal(button.HoverColor, button.CurrentColor);

        input.PointerHeld = input.PointerPressed = true;
        _host.RunFrame();
        Assert.Equal(button.PressedColor, button.CurrentColor);

        // The move and the release fall in the same frame, so the release has to be judged at the
        // new position and not where the press began.
        input.PointerPosition = new Vector2(900, 900);
        input.PointerHeld = false;
        input.PointerReleased = true;
        _host.RunFrame();
        Assert.False(button.Hovered || button.Pressed);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void A_scroll_view_scrolls_by_wheel_and_drag_within_its_content_and_a_drag_is_no_click()
    {
        ScrollViewWidget view = null!;
        int clicks = 0;
        Load(scene =>
        {
            var list = Place(scene, "List", _canvas, 100, 100, 400, 500);
            view = list.AddComponent(new ScrollViewWidget { WheelStep = 100f });
            var content = scene.CreateObject("Content", list);
            // Anchored across the top edge of the list: a width delta of 0 keeps the list's width,
            // and the content reaches 1200 pixels down from the top.
            view.Content = content.AddComponent(new RectTransform { AnchorMin = Vector2.Zero, AnchorMax = new Vector2(1f, 0f), Pivot = new Vector2(0.5f, 0f), SizeDelta = new Vector2(0f, 1200f) });
            Place(scene, "Row", content, 0, 0, 400, 100).AddComponent(new ButtonWidget()).OnClick.Add(() => clicks++);
        });
        var input = _host.Input;
        input.PointerPosition = new Vector2(300, 150);

        // A negative delta scrolls down: 2 steps of WheelStep 100 give 200.
        input.ScrollDelta = -2f;
        _host.RunFrame();
        Assert.Equal(200f, view.ScrollOffset);

        input.ScrollDelta = -50f;
        _host.RunFrame();
        Assert.Equal(700f, view.ScrollOffset); // content 1200 minus the 500 that show

        // 700 less 10 steps of 100 would be -300, which is held at 0, so the drag below starts
        // from the top.
        input.ScrollDelta = 10f;
        _host.RunFrame();
        Assert.Equal(0f, view.ScrollOffset);

        // Press on the row's button, drag up by 300 pixels: the list scrolls and the button is not clicked.
        input.PointerPosition = new Vector2(300, 450);
        input.PointerHeld = input.PointerPressed = true;
        _host.RunFrame();
        // Six moves, ending at 150, add up to 300 pixels from the press at 450.
        for (int y = 400; y >= 150; y -= 50)
        {
            input.PointerPosition = new Vector2(300, y);
            _host.RunFrame();
        }

        input.PointerHeld = false;
        input.PointerReleased = true;
        _host.RunFrame();
        Assert.Equal(300f, view.ScrollOffset, 1);
        Assert.Equal(0, clicks);

        view.ScrollToTop();
        Assert.Equal(0f, view.ScrollOffset);
    }

    /// <summary>
    /// The 200 by 200 stick has its centre at 200, 700 and a ring radius of 100. Value is the
    /// pointer's offset from the centre divided by that radius, with up counted as positive.
    /// </summary>
    [Fact]
    public void The_joystick_follows_a_held_pointer_inside_its_ring_and_rests_when_let_go()
    {
        JoystickWidget stick = null!;
        Load(scene => stick = Place(scene, "Stick", _canvas, 100, 600, 200, 200).AddComponent(new JoystickWidget()));
        var input = _host.Input;

        input.PointerPosition = new Vector2(200, 700); // centre
        input.PointerHeld = input.PointerPressed = true;
        _host.RunFrame();
        Assert.Equal(Vector2.Zero, stick.Value);

        // 200 pixels out is twice the radius, so the value is held at 1 instead of reaching 2.
        input.PointerPosition = new Vector2(400, 700); // far right, beyond the ring
        _host.RunFrame();
        Assert.Equal(1f, stick.Value.X, 3);
        Assert.Equal(new Vector2(1f, 0f), _host.Engine.Ui.JoystickValue);

        input.PointerPosition = new Vector2(200, 650); // half way up (screen y runs down)
        _host.RunFrame();
        Assert.Equal(0.5f, stick.Value.Y, 3);

        input.PointerHeld = false;
        input.PointerReleased = true;
        _host.RunFrame();
        Assert.Equal(Vector2.Zero, stick.Value);
        // At rest the engine-wide value is null, not zero, so its readers must handle both.
        Assert.Null(_host.Engine.Ui.JoystickValue);
    }

    [Fact]
    public void A_focused_text_entry_takes_typing_editing_keys_paste_and_enter()
    {
        TextEntryWidget entry = null!;
        string? submitted = null;
        Load(scene =>
        {
            entry = Place(scene, "Name", _canvas, 100, 100, 600, 100).AddComponent(new TextEntryWidget { CharacterLimit = 8 });
            entry.OnSubmit.Add(t => submitted = t);
        });
        var input = _host.Input;

        // Typing without focus is dropped and not queued: the text read after focusing holds none
        // of it.
        input.Type("ignored");
        _host.RunFrame();
        Assert.Equal(string.Empty, entry.Text);

        Click(200, 150);
        Assert.True(entry.Focused);
        // A frame for each edit fixes their order: Backspace turns Kim into Ki, Home moves the
        // caret to the front, and x goes in there.
        input.Type("Kim");
        _host.RunFrame();
        input.PressKey(Key.Backspace);
        _host.RunFrame();
        input.PressKey(Key.Home);
        _host.RunFrame();
        input.Type("x");
        _host.RunFrame();
        Assert.Equal("xKi", entry.Text);

        // The caret stands after x, and 3 of the 8 characters are taken, so only the first 5 of
        // the 10 pasted ones fit between x and Ki.
        _host.Engine.Application.Clipboard.SetText("1234567890");
        input.SetKey(Key.LeftControl, true);
        input.PressKey(Key.V);
        _host.RunFrame();
        // SetKey holds a key until it is set back; without this, Enter below would arrive with
        // Control down.
        input.SetKey(Key.LeftControl, false);
        Assert.Equal("x12345Ki", entry.Text); // cut at the limit of 8

        input.PressKey(Key.Enter);
        _host.RunFrame();
        Assert.Equal("x12345Ki", submitted);

        Click(1500, 900);
        Assert.False(entry.Focused);
    }

    /// <summary>
    /// The pointer's button frame by frame, as a window reports it: P pressed, H held at the frame's end, R released. A
    /// press and its release can share a frame (a touchpad's tap), and so can a release and the next press (a quick
    /// double click).
    /// </summary>
    [Theory]
    [InlineData("PH H R", 1)]
    [InlineData("PR", 1)]
    [InlineData("PR PR", 2)]
    [InlineData("PR _ PH R", 2)]
    [InlineData("PH RPH R", 2)]
    [InlineData("PH RPH RPH R", 3)]
    public void Every_click_counts_whichever_frames_its_press_and_release_fall_in(string frames, int clicks)
    {
        int clicked = 0;
        Load(scene => Place(scene, "Button", _canvas, 100, 100, 400, 200).AddComponent(new ButtonWidget()).OnClick.Add(() => clicked++));
        var input = _host.Input;
        input.PointerPosition = new Vector2(300, 200);

        // All three flags are set anew for each frame, and "_" gives an idle one. When P and R
        // share a frame, H tells their order: PR ends with the button up, so the press came first;
        // RPH ends with it held, so the release ends the earlier press and a new one begins. "PH
        // RPH R" is thus two clicks, completed in frames two and three.
        foreach (var frame in frames.Split(' '))
        {
            input.PointerPressed = frame.Contains('P', StringComparison.Ordinal);
            input.PointerReleased = frame.Contains('R', StringComparison.Ordinal);
            input.PointerHeld = frame.EndsWith('H');
            _host.RunFrame();
        }

        Assert.Equal(clicks, clicked);
    }
}
