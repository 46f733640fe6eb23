using Vantrel.Engine.Core;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Platform;
using Vantrel.Engine.UI;

namespace Vantrel.Launch;

/// <summary>
/// Clicks named buttons for --click, one after the other, each between frames as soon as an active, interactable
/// button of that name is on the screen: a hand on the mouse for scripted runs and screenshots.
/// </summary>
public sealed class ButtonClicker
{
    private readonly GameEngine _engine;
    private readonly Queue<string> _pending;

    private ButtonClicker(GameEngine engine, IEnumerable<string> names)
    {
        _engine = engine;
        _pending = new Queue<string>(names);
    }

    public static void Attach(GameEngine engine, IReadOnlyList<string> names)
    {
        if (names.Count == 0)
        {
            return;
        }

        var clicker = new ButtonClicker(engine, names);
        engine.FrameEnded += clicker.AfterFrame;
    }

    private void AfterFrame()
    {
        if (_pending.Count == 0)
        {
            _engine.FrameEnded -= AfterFrame;
            return;
        }

        if (Find(_engine.ActiveScene, _pending.Peek()) is { } button && button.Click())
        {
            _engine.Log.Info($"--click: clicked {_pending.Dequeue()}");
        }
    }

    private static ButtonWidget? Find(Scene scene, string name)
    {
        foreach (var root in scene.Roots)
        {
            var found = Find(root, name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private static ButtonWidget? Find(SceneObject obj, string name)
    {
        if (!obj.ActiveSelf)
        {
            return null;
        }

        if (obj.Name == name && obj.GetComponent<ButtonWidget>() is { Interactable: true, IsActiveAndEnabled: true } button)
        {
            return button;
        }

        foreach (var child in obj.Children)
        {
            if (Find(child, name) is { } found)
            {
                return found;
            }
        }

        return null;
    }
}
