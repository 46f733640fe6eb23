using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Input;
using Vantrel.Engine.Platform;

namespace Vantrel.Engine.UI;

/// <summary>
/// What the pointer and the keyboard do to the UI each frame: hover and press looks, clicks on the topmost
/// interactable button only, wheel and drag scrolling, the on-screen joystick, and typing into the focused text entry.
/// It runs from the engine's frame before the scene's updates, so a test or the autopilot drives the UI through the
/// same input a player uses.
/// </summary>
public sealed class UiInput
{
    /// <summary>Pixels the pointer must travel before a press inside a scroll view becomes a drag.</summary>
    public const float DragThreshold = 8f;

    // Room for a busy screen up front: a banner or a dialog that opens while the menu is in use grows nothing.
    private readonly List<UiElement> _elements = new(512);
    private ButtonWidget? _pressedButton;
    private ScrollViewWidget? _dragCandidate;
    private bool _dragging;
    private float _pressY;
    private float _lastY;
    private JoystickWidget? _joystick;
    private Vector2 _joystickCenter;
    private float _joystickRadius;
    private Scene? _scene;
    private int _screenWidth;
    private int _screenHeight;
    private bool _layoutStale;
    private Vector2 _lastPointer = new(float.NaN, float.NaN);

    /// <summary>
    /// The UI's layout in this frame, in draw order. It is made when first asked for in a frame: a frame in which the
    /// pointer does nothing and nobody asks (a headless race) lays nothing out.
    /// </summary>
    public IReadOnlyList<UiElement> Elements
    {
        get
        {
            EnsureLayout();
            return _elements;
        }
    }

    /// <summary>
    /// Keep hover looks current every frame even while the pointer rests, as a window does: the UI may move under it.
    /// Without it, hover is worked out only in frames where the pointer moves or acts.
    /// </summary>
    public bool TrackHover { get; set; }

    public TextEntryWidget? FocusedEntry { get; private set; }

    /// <summary>The joystick's deflection while the pointer holds one, else null.</summary>
    public Vector2? JoystickValue => _joystick is { Dragging: true } ? _joystick.Value : null;

    public void Process(Scene scene, InputState input, int screenWidth, int screenHeight, IClipboard clipboard)
    {
        _scene = scene;
        _screenWidth = screenWidth;
        _screenHeight = screenHeight;
        _layoutStale = true;
        var p = input.PointerPosition;
        bool pointerActs = input.PointerPressed || input.PointerHeld || input.PointerReleased || input.ScrollDelta != 0f
            || p != _lastPointer || _pressedButton is not null || _joystick is not null || _dragCandidate is not null;
        _lastPointer = p;
        if (!pointerActs && !TrackHover)
        {
            Type(input, clipboard);
            return;
        }

        EnsureLayout();
        UpdateHover(p);
        if (input.ScrollDelta != 0f && TopmostScrollView(p) is { } wheelView)
        {
            // Positive wheel movement scrolls up, towards the top of the content.
            ScrollBy(wheelView, -input.ScrollDelta * ((ScrollViewWidget)wheelView.Widget).WheelStep);
        }

        // A press and a release in one frame: held at the frame's end, the release came first (the end of one click and
        // the start of the next, a quick double click); not held, the press came first (a whole click, a touchpad's tap).
        bool releaseFirst = input.PointerPressed && input.PointerReleased && input.PointerHeld;
        if (releaseFirst)
        {
            Release(p);
        }

        if (input.PointerPressed)
        {
            Press(p);
        }

        if (input.PointerHeld || input.PointerPressed)
        {
            Hold(p);
        }

        if ((input.PointerReleased && !releaseFirst) || (!input.PointerHeld && !input.PointerPressed && (_pressedButton is not null || _joystick is not null || _dragCandidate is not null)))
        {
            Release(p);
        }

        Type(input, clipboard);
    }

    /// <summary>Forgets every pointer capture and the focus (a new scene).</summary>
    public void Reset()
    {
        _pressedButton = null;
        _dragCandidate = null;
        _dragging = false;
        _joystick = null;
        FocusedEntry = null;
        _elements.Clear();
        _scene = null;
        _layoutStale = false;
        _lastPointer = new Vector2(float.NaN, float.NaN);
    }

    private void EnsureLayout()
    {
        if (_layoutStale && _scene is not null)
        {
            UiLayout.Collect(_scene, _screenWidth, _screenHeight, _elements);
            _layoutStale = false;
        }
    }

    private void UpdateHover(Vector2 p)
    {
        // Accepting every widget makes the topmost raycast target the answer, so a panel lying
        // over a button keeps it from being hovered.
        var hit = UiLayout.HitTest(_elements, p.X, p.Y, _ => true);
        foreach (var e in _elements)
        {
            if (e.Widget is ButtonWidget b)
            {
                b.Hovered = hit is { } h && ReferenceEquals(h.Widget, b) && b.Interactable;
            }
        }
    }

    private UiElement? TopmostScrollView(Vector2 p)
    {
        // Later elements are drawn on top, so the search runs backwards and a nested view wins
        // over the one around it. RaycastTarget is not asked, which lets a view scroll while the
        // pointer is over a button inside it.
        for (int i = _elements.Count - 1; i >= 0; i--)
        {
            var e = _elements[i];
            if (e.Widget is ScrollViewWidget && e.ScreenRect.Contains(p.X, p.Y) && e.ClipRect.Contains(p.X, p.Y))
            {
                return e;
            }
        }

        return null;
    }

    private static void ScrollBy(UiElement view, float layoutUnits)
    {
        var scroll = (ScrollViewWidget)view.Widget;
        scroll.ScrollOffset += layoutUnits;
        // Clamp takes the view's height in layout units: 600 pixels at scale 2 are 300.
        scroll.Clamp(view.ScreenRect.Height / view.Scale);
    }

    private void Press(Vector2 p)
    {
        var hit = UiLayout.HitTest(_elements, p.X, p.Y, _ => true);
        var widget = hit?.Widget;
        if (widget is ButtonWidget { Interactable: true } button)
        {
            _pressedButton = button;
            button.Pressed = true;
        }

        if (widget is TextEntryWidget entry)
        {
            Focus(entry);
        }
        else if (FocusedEntry is not null)
        {
            Focus(null);
        }

        // A joystick takes the pointer for itself. A button does not: pressed inside a scroll
        // view, it is captured together with the view, and Hold decides later whether this is a
        // click or a drag.
        if (widget is JoystickWidget joystick && hit is { } j)
        {
            _joystick = joystick;
            joystick.Dragging = true;
            _joystickCenter = new Vector2(j.ScreenRect.X + (j.ScreenRect.Width * 0.5f), j.ScreenRect.Y + (j.ScreenRect.Height * 0.5f));
            // Half the shorter side, so a 200 by 160 rectangle gives a radius of 80.
            _joystickRadius = MathF.Min(j.ScreenRect.Width, j.ScreenRect.Height) * 0.5f;
        }
        else if (TopmostScrollView(p) is { } view)
        {
            _dragCandidate = (ScrollViewWidget)view.Widget;
            _dragging = false;
            _pressY = _lastY = p.Y;
        }
    }

    private void Hold(Vector2 p)
    {
        if (_joystick is not null)
        {
            _joystick.Value = _joystick.ValueFor(p - _joystickCenter, _joystickRadius);
        }

        if (_dragCandidate is null)
        {
            return;
        }

        if (!_dragging && MathF.Abs(p.Y - _pressY) >= DragThreshold)
        {
            // A drag is a scroll, not a click on whatever button it started on.
            _dragging = true;
            if (_pressedButton is not null)
            {
                _pressedButton.Pressed = false;
                _pressedButton = null;
            }
        }

        if (_dragging)
        {
            // The view is looked up in this frame's layout because ScrollBy needs its current
            // rectangle and scale; a view no longer laid out is not scrolled.
            foreach (var e in _elements)
            {
                if (ReferenceEquals(e.Widget, _dragCandidate))
                {
                    // The content follows the pointer. With a press at 100 and frames at 105 and
                    // 109, the drag starts at 109 and scrolls by the last 4 pixels only; at scale
                    // 2 the offset falls by 2.
                    ScrollBy(e, -(p.Y - _lastY) / e.Scale);
                    break;
                }
            }
        }

        _lastY = p.Y;
    }

    private void Release(Vector2 p)
    {
        if (_pressedButton is { } button)
        {
            // The capture is cleared before Click, so the handler runs with no press pending. The
            // click counts only if the button is still topmost under the pointer.
            button.Pressed = false;
            _pressedButton = null;
            var hit = UiLayout.HitTest(_elements, p.X, p.Y, _ => true);
            if (hit is { } h && ReferenceEquals(h.Widget, button))
            {
                button.Click();
            }
        }

        if (_joystick is not null)
        {
            _joystick.Value = Vector2.Zero;
            _joystick.Dragging = false;
            _joystick = null;
        }

        _dragCandidate = null;
        _dragging = false;
    }

    private void Focus(TextEntryWidget? entry)
    {
        if (FocusedEntry is not null)
        {
            FocusedEntry.Focused = false;
        }

        FocusedEntry = entry;
        if (entry is not null)
        {
            entry.Focused = true;
            // The caret goes to the end wherever the entry was pressed, even if it already had the
            // focus.
            entry.CaretIndex = entry.Text.Length;
        }
    }

    private void Type(InputState input, IClipboard clipboard)
    {
        var entry = FocusedEntry;
        if (entry is null)
        {
            return;
        }

        // An entry hidden or disabled since it was focused loses the focus before any key reaches
        // it.
        if (!entry.IsActiveAndEnabled)
        {
            Focus(null);
            return;
        }

        bool control = input.GetKey(Key.LeftControl);
        if (control && input.GetKeyDown(Key.V))
        {
            entry.Insert(clipboard.GetText());
        }
        else if (!control && input.TypedText.Length > 0)
        {
            entry.Insert(input.TypedText);
        }

        // The keys are tested one after another, so several in one frame apply in this order; text
        // typed together with Enter is inserted before Submit.
        if (input.GetKeyDown(Key.Backspace))
        {
            entry.Backspace();
        }

        // Deletes forwards by stepping over the character and then using Backspace; at the end of
        // the text there is nothing to step over.
        if (input.GetKeyDown(Key.Delete) && entry.CaretIndex < entry.Text.Length)
        {
            entry.CaretIndex++;
            entry.Backspace();
        }

        if (input.GetKeyDown(Key.Left))
        {
            entry.CaretIndex = Math.Max(0, entry.CaretIndex - 1);
        }

        if (input.GetKeyDown(Key.Right))
        {
            entry.CaretIndex = Math.Min(entry.Text.Length, entry.CaretIndex + 1);
        }

        if (input.GetKeyDown(Key.Home))
        {
            entry.CaretIndex = 0;
        }

        if (input.GetKeyDown(Key.End))
        {
            entry.CaretIndex = entry.Text.Length;
        }

        if (input.GetKeyDown(Key.Enter))
        {
            entry.Submit();
        }

        if (input.GetKeyDown(Key.Escape))
        {
            Focus(null);
        }
    }
}
