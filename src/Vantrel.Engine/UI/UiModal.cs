using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Mathematics;

namespace Vantrel.Engine.UI;

/// <summary>
/// A dialog over the screen: a canvas, a backdrop that dims the screen and takes its clicks, and a centred window.
/// </summary>
/// <param name="Root">The canvas; destroying it closes the dialog.</param>
/// <param name="Backdrop">The dimmed screen behind the window.</param>
/// <param name="Window">The dialog's window, a panel in the theme's dialog colour.</param>
public readonly record struct UiModal(SceneObject Root, SceneObject Backdrop, SceneObject Window)
{
    /// <summary>
    /// Builds the dialog on <paramref name="root"/> (an object or a template of the caller's naming). A click on the
    /// backdrop goes to <paramref name="onBackdrop"/> when one is given, and is swallowed otherwise.
    /// </summary>
    public static UiModal Open(Scene scene, SceneObject root, int order, Vector2 size, Action? onBackdrop = null, Color? window = null,
        Color? outline = null, string backdropName = "Backdrop", string windowName = "Panel", Theme? theme = null)
    {
        theme ??= Theme.Default;
        UiKit.Root(root, order);
        var backdrop = UiKit.Fill(scene, backdropName, root);
        if (onBackdrop is null)
        {
            backdrop.AddComponent(new ImageWidget { Color = theme.Backdrop, RaycastTarget = true });
        }
        else
        {
            var button = backdrop.AddComponent(new ButtonWidget { CornerRadius = 0f });
            button.NormalColor = button.HoverColor = button.PressedColor = button.DisabledColor = theme.Backdrop;
            button.OnClick.Add(onBackdrop);
        }

        var panel = UiKit.Panel(scene, windowName, root, new Vector2(0.5f, 0.5f), size, Vector2.Zero, window ?? theme.Dialog, theme.DialogRadius);
        if (outline is { } line)
        {
            var image = panel.GetComponent<ImageWidget>()!;
            image.OutlineWidth = theme.OutlineWidth;
            image.OutlineColor = line;
        }

        return new UiModal(root, backdrop, panel);
    }
}
