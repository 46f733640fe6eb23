using Vantrel.Engine.Core;
using Vantrel.Engine.UI;
using Vantrel.Game.State;

namespace Vantrel.Game.Ghost;

/// <summary>
/// The small panel of the current ghost: the opponent's name and time beside the player's own name, with a button
/// that removes the choice. Sits on the object tagged "UI_Ghost_Panel"; its texts are set by the scene.
/// </summary>
public class Show_Current_Ghost : Component
{
    public TextWidget? txt_Ghost_versus;
    public TextWidget? txt_Ghost_versus_time;
    public TextWidget? txt_Ghost_user;

    public override void Awake() => Show_Ghost();

    public void Show_Ghost()
    {
        Select_Ghost_Manager.Read_Choice();
        txt_Ghost_versus?.Text = Player_Settings.Current_Ghost_Name;
        txt_Ghost_versus_time?.Text = Player_Settings.Current_Ghost_Time;
        txt_Ghost_user?.Text = Player_Settings.Current_Player_Name;
    }

    public void Remove_Ghost() => Select_Ghost_Manager.Remove_Ghost();
}
