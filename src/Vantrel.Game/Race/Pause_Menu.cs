using Vantrel.Engine.Core;
using Vantrel.Engine.Input;
using Vantrel.Game.Menu;

namespace Vantrel.Game.Race;

/// <summary>
/// Escape stops the race where it stands (clock and physics) and shows Resume, Restart and Menu; Escape again or
/// Resume goes on. Once the finish screen is up there is nothing left to pause.
/// </summary>
public sealed class Pause_Menu : Component
{
    public SceneObject? Pause_Panel;
    public ButtonHandler? Buttons;
    public Player? Race;

    public bool Is_Paused => Engine.Clock.Paused;

    public override void Awake()
    {
        // The clock belongs to the engine and outlives the scene: a race always begins running.
        Engine.Clock.Paused = false;
    }

    public override void Start() => Race ??= Scene.FindComponent<Player>();

    public override void Update()
    {
        if (!Input.GetKeyDown(Key.Escape))
        {
            return;
        }

        if (Is_Paused)
        {
            Resume();
        }
        else if (Race is null || !Race.finished)
        {
            Pause();
        }
    }

    public override void OnDestroy() => Engine.Clock.Paused = false;

    public void Pause()
    {
        Engine.Clock.Paused = true;
        Pause_Panel!.SetActive(true);
    }

    public void Resume()
    {
        Engine.Clock.Paused = false;
        Pause_Panel!.SetActive(false);
    }

    public void Restart()
    {
        Resume();
        Buttons!.Restart();
    }

    public void Menu()
    {
        Resume();
        Buttons!.Menu();
    }
}
