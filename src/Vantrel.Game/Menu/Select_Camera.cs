using Vantrel.Engine.Core;
using Vantrel.Engine.UI;
using Vantrel.Game.State;

namespace Vantrel.Game.Menu;

/// <summary>The race camera: fixed over the car, or chasing it. Stored at once; the next race is built with it.</summary>
public sealed class Select_Camera : Component
{
    public TextWidget? Camera_Text;

    private int _choice;

    public override void Awake()
    {
        _choice = Camera_Choice.Read(Preferences);
        Show();
    }

    public void Move_Left() => Choose(_choice == Camera_Choice.Fixed ? Camera_Choice.Chase : Camera_Choice.Fixed);

    public void Move_Right() => Move_Left();

    private void Choose(int choice)
    {
        _choice = choice;
        Preferences.SetInt(Pref_Keys.Camera, choice);
        Show();
    }

    private void Show() => Camera_Text!.Text = Camera_Choice.Label(_choice);
}
