using Vantrel.Engine.Mathematics;

namespace Vantrel.Engine.UI;

/// <summary>
/// The colours and sizes every screen and overlay is drawn with, so that a dialog of a service and a screen of the
/// game look like one program. <see cref="UiKit"/> takes it where it builds; <see cref="Default"/> is the one look.
/// </summary>
public sealed record Theme
{
    public static Theme Default { get; } = new();

    /// <summary>Panels over the scene: see-through.</summary>
    public Color Panel { get; init; } = new(0.04f, 0.06f, 0.10f, 0.72f);

    /// <summary>Bars and windows that hide what is behind them.</summary>
    public Color PanelDeep { get; init; } = new(0.03f, 0.04f, 0.07f, 0.90f);

    /// <summary>The window of a dialog.</summary>
    public Color Dialog { get; init; } = new(0.08f, 0.09f, 0.13f, 0.97f);

    /// <summary>The dimmed screen behind a modal.</summary>
    public Color Backdrop { get; init; } = new(0f, 0f, 0f, 0.62f);

    /// <summary>A screen darkened under the card shown over it (pause, finish).</summary>
    public Color Shade { get; init; } = new(0f, 0f, 0f, 0.45f);

    public Color Accent { get; init; } = new(1f, 0.32f, 0.12f, 1f);

    /// <summary>What stands out: stars, points, titles of notices.</summary>
    public Color Highlight { get; init; } = new(1f, 0.80f, 0.16f, 1f);

    public Color Text { get; init; } = Color.White;

    public Color TextSoft { get; init; } = new(0.78f, 0.82f, 0.90f, 1f);

    /// <summary>Texts that only fill in: column heads, hints.</summary>
    public Color TextFaint { get; init; } = Color.Gray;

    public Color Outline { get; init; } = new(0.35f, 0.4f, 0.55f, 1f);

    public Color Button { get; init; } = new(0.12f, 0.15f, 0.22f, 0.95f);

    public Color ButtonHover { get; init; } = new(0.20f, 0.25f, 0.36f, 0.98f);

    /// <summary>The one button of a screen that goes on (play, show).</summary>
    public Color ButtonMain { get; init; } = new(0.92f, 0.30f, 0.10f, 0.95f);

    public Color ButtonMainHover { get; init; } = new(1f, 0.42f, 0.18f, 1f);

    /// <summary>Corners of a dialog's window.</summary>
    public float DialogRadius { get; init; } = 24f;

    public float OutlineWidth { get; init; } = 2f;

    /// <summary>A button's corner radius as a share of its height.</summary>
    public float ButtonRounding { get; init; } = 0.35f;

    /// <summary>A button label's font size as a share of the button's height.</summary>
    public float ButtonLabelScale { get; init; } = 0.42f;

    /// <summary>Texts are drawn with a drop shadow so they read on any picture.</summary>
    public bool TextShadow { get; init; } = true;
}
