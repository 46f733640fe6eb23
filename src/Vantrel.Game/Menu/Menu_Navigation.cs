using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Input;
using Vantrel.Engine.UI;

namespace Vantrel.Game.Menu;

/// <summary>
/// Works a screen's buttons without the mouse: the arrow keys move the focus to the nearest button that way, Tab to
/// the next one, Enter clicks it, Escape clicks the back or close button of the topmost layer (an open dialog first).
/// Only the topmost layer's buttons take the focus, so an open dialog keeps it; a focused button in a scroll view is
/// scrolled into sight.
/// </summary>
public class Menu_Navigation : Component
{
    public static readonly string[] Back_Names = ["BTN_Close", "BTN_Back", "BTN_Cancel"];

    public ButtonWidget? Focused;

    /// <summary>Layout units kept in sight around a button scrolled into view.</summary>
    public const float Scroll_Margin = 16f;

    /// <summary>The button focused first, when the player starts with the keyboard.</summary>
    public string Default_Focus = "BTN_Play";

    private readonly List<(ButtonWidget Button, Vector2 Center)> _buttons = [];

    public override void Update()
    {
        if (Engine.Ui.FocusedEntry is not null)
        {
            return;
        }

        Collect_Top_Layer();
        if (Focused is not null && Index_Of(Focused) < 0)
        {
            Set_Focus(null);
        }

        if (Input.GetKeyDown(Key.Escape))
        {
            Back();
            return;
        }

        if (Input.GetKeyDown(Key.Enter) && Focused is not null)
        {
            Focused.Click();
            return;
        }

        if (Input.GetKeyDown(Key.Tab))
        {
            Move_Next();
        }

        foreach (var (key, direction) in Directions)
        {
            if (Input.GetKeyDown(key))
            {
                Move(direction);
            }
        }
    }

    private static readonly (Key Key, Vector2 Direction)[] Directions =
    [
        (Key.Up, new Vector2(0f, -1f)), (Key.Down, new Vector2(0f, 1f)), (Key.Left, new Vector2(-1f, 0f)), (Key.Right, new Vector2(1f, 0f)),
    ];

    /// <summary>Clicks the topmost layer's back button; true when there was one.</summary>
    public bool Back()
    {
        foreach (var (button, _) in _buttons)
        {
            // The name is tested first, so other buttons are not clicked; a click that returns
            // false lets the search go on. List order decides, not the order of Back_Names.
            if (Array.IndexOf(Back_Names, button.SceneObject.Name) >= 0 && button.Click())
            {
                return true;
            }
        }

        return false;
    }

    public void Move(Vector2 direction)
    {
        if (Focused is null)
        {
            Focus_Default();
            return;
        }

        var from = Center_Of(Focused);
        ButtonWidget? best = null;
        float best_score = float.MaxValue;
        foreach (var (button, center) in _buttons)
        {
            var delta = center - from;
            float along = Vector2.Dot(delta, direction);
            // Only buttons more than one unit ahead in the wanted direction compete; those level
            // with the focus or behind it drop out.
            if (ReferenceEquals(button, Focused) || along <= 1f)
            {
                continue;
            }

            float across = MathF.Abs((delta.X * direction.Y) - (delta.Y * direction.X));
            // Sideways distance counts double, so straight ahead beats nearer but askew. Going
            // right, an offset of (100, 0) scores 100, while (50, 40) scores 50 + 80 = 130 and
            // loses.
            float score = along + (2f * across);
            if (score < best_score)
            {
                best_score = score;
                best = button;
            }
        }

        if (best is not null)
        {
            Set_Focus(best);
        }
    }

    private void Move_Next()
    {
        if (_buttons.Count == 0)
        {
            return;
        }

        int at = Focused is null ? -1 : Index_Of(Focused);
        Set_Focus(_buttons[(at + 1) % _buttons.Count].Button);
    }

    private void Focus_Default()
    {
        // Find yields a default tuple with a null Button when no name matches, which leads to the
        // first button, or to no focus on an empty list.
        var preferred = _buttons.Find(b => b.Button.SceneObject.Name == Default_Focus).Button;
        Set_Focus(preferred ?? (_buttons.Count > 0 ? _buttons[0].Button : null));
    }

    private void Set_Focus(ButtonWidget? button)
    {
        Focused?.Focused = false;
        Focused = button;
        Focused?.Focused = true;
        if (button is not null)
        {
            Scroll_Into_View(button);
        }
    }

    /// <summary>A button focused inside a scroll view is scrolled into sight, so the focus never moves out of view.</summary>
    private void Scroll_Into_View(ButtonWidget button)
    {
        var view = button.SceneObject.GetComponentInParent<ScrollViewWidget>();
        if (view is null)
        {
            return;
        }

        UiElement? shown = null;
        UiElement? window = null;
        foreach (var e in Engine.Ui.Elements)
        {
            if (ReferenceEquals(e.Widget, button))
            {
                shown = e;
            }
            else if (ReferenceEquals(e.Widget, view))
            {
                window = e;
            }
        }

        if (shown is not { } b || window is not { } w)
        {
            return;
        }

        // With a margin, so that the row around the button shows too and the first button scrolls the view to its top.
        float margin = Scroll_Margin * w.Scale;
        float above = b.ScreenRect.Y - margin - w.ScreenRect.Y;
        float below = b.ScreenRect.YMax + margin - w.ScreenRect.YMax;
        float shift = above < 0f ? above : below > 0f ? below : 0f;
        view.ScrollOffset += shift / w.Scale;
        view.Clamp(w.ScreenRect.Height / w.Scale);
    }

    private Vector2 Center_Of(ButtonWidget button)
    {
        int at = Index_Of(button);
        return at >= 0 ? _buttons[at].Center : Vector2.Zero;
    }

    // Loops by index: this runs every menu frame, and lambdas over fields or an interface's enumerator would allocate.
    private int Index_Of(ButtonWidget button)
    {
        for (int i = 0; i < _buttons.Count; i++)
        {
            if (ReferenceEquals(_buttons[i].Button, button))
            {
                return i;
            }
        }

        return -1;
    }

    private void Collect_Top_Layer()
    {
        _buttons.Clear();
        int top = int.MinValue;
        var elements = Engine.Ui.Elements;
        for (int i = 0; i < elements.Count; i++)
        {
            var e = elements[i];
            if (e.Widget is ButtonWidget { Interactable: true, IsActiveAndEnabled: true })
            {
                top = Math.Max(top, e.CanvasOrder);
            }
        }

        for (int i = 0; i < elements.Count; i++)
        {
            var e = elements[i];
            if (e.Widget is ButtonWidget { Interactable: true, IsActiveAndEnabled: true } button && e.CanvasOrder == top)
            {
                var r = e.ScreenRect;
                _buttons.Add((button, new Vector2(r.X + (r.Width * 0.5f), r.Y + (r.Height * 0.5f))));
            }
        }
    }
}
