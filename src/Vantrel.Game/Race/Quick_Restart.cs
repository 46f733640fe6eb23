using Vantrel.Engine.Core;
using Vantrel.Engine.Input;
using Vantrel.Game.Menu;

namespace Vantrel.Game.Race;

/// <summary>R starts the track again at once, in the race, paused or on the finish screen.</summary>
public sealed class Quick_Restart : Component
{
    public ButtonHandler? Buttons;
    private bool _requested;

    public override void Start() => Buttons ??= Scene.FindComponent<ButtonHandler>();

    public override void Update()
    {
        if (_requested || !Input.GetKeyDown(Key.R))
        {
            return;
        }

        // One press, one reload: holding R or pressing it again while the track loads changes nothing.
        _requested = true;
        Engine.Clock.Paused = false;
        Buttons!.Restart();
    }
}
