using Vantrel.Engine.Core;
using Vantrel.Engine.Mathematics;

namespace Vantrel.Engine.UI;

/// <summary>
/// A clickable element. Its look follows its state (normal, hover, pressed, disabled); clicks reach the handlers only
/// while it is interactable, enabled and active. Bind handlers as method groups of components
/// (<c>button.OnClick.Add(handler.Restart)</c>) so that copies of a template call their own copies.
/// </summary>
public sealed class ButtonWidget : Widget
{
    public ButtonWidget()
    {
        RaycastTarget = true;
    }

    public bool Interactable { get; set; } = true;

    public Color NormalColor { get; set; } = new(0.16f, 0.18f, 0.24f, 0.92f);

    public Color HoverColor { get; set; } = new(0.24f, 0.28f, 0.38f, 0.95f);

    public Color PressedColor { get; set; } = new(0.1f, 0.12f, 0.16f, 1f);

    public Color DisabledColor { get; set; } = new(0.16f, 0.16f, 0.16f, 0.5f);

    public float CornerRadius { get; set; } = 14f;

    public List<Action> OnClick { get; } = [];

    /// <summary>Set by the input layer while the pointer is over the button.</summary>
    public bool Hovered { get; set; }

    /// <summary>Set by the input layer while the button is held down.</summary>
    public bool Pressed { get; set; }

    /// <summary>Has the keyboard or gamepad focus.</summary>
    public bool Focused { get; set; }

    public override string Kind => "button";

    /// <summary>The colour to draw now, from the state.</summary>
    public Color CurrentColor =>
        !Interactable ? DisabledColor : Pressed ? PressedColor : (Hovered || Focused) ? HoverColor : NormalColor;

    /// <summary>Runs the click handlers when the button can be clicked; true when it was.</summary>
    public bool Click()
    {
        if (!Interactable || !IsActiveAndEnabled)
        {
            return false;
        }

        // Copy first: a handler may load a scene or add handlers.
        foreach (var handler in OnClick.ToArray())
        {
            try
            {
                handler();
            }
            catch (Exception e)
            {
                // Like any other step of a component: logged against the handler's owner, the other handlers still run.
                Scene.ReportFault(handler.Target as Component ?? this, "click", e);
            }
        }

        return true;
    }
}
