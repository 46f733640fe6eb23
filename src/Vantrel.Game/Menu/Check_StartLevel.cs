using Vantrel.Engine.Core;
using Vantrel.Engine.UI;
using Vantrel.Game.State;

namespace Vantrel.Game.Menu;

/// <summary>The play button works only while the shown car and a track can both be raced.</summary>
public class Check_StartLevel : Component
{
    public ButtonWidget? Play_Button;

    public override void Update()
    {
        bool ready = Player_Settings.Car_is_Selected && Player_Settings.Track_is_Selected;
        Play_Button!.Enabled = ready;
        Play_Button.Interactable = ready;
    }
}
