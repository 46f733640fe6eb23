/*
 * Flips the shared ghost style between 0 and 1. Each path ends in Show_Ghost, which writes both
 * the label and the preference, so opening the screen also stores the current style.
 */
using Vantrel.Engine.Core;
using Vantrel.Engine.UI;
using Vantrel.Game.State;

namespace Vantrel.Game.Menu;

/// <summary>The ghost style: the ghost car in 3D, or its 2D marker.</summary>
public class Select_Ghost : Component
{
    public TextWidget? Ghost_Text;

    public override void Awake()
    {
        Ghost_Text = Scene.Find("Text_Ghost")!.GetComponent<TextWidget>();
        Show_Ghost(Player_Settings.Ghost_Style);
    }

    public void Move_Left()
    {
        Player_Settings.Ghost_Style = Player_Settings.Ghost_Style <= 0 ? 1 : Player_Settings.Ghost_Style - 1;
        Show_Ghost(Player_Settings.Ghost_Style);
    }

    public void Move_Right()
    {
        // With two styles both directions do the same: 0 becomes 1, and 1 becomes 0.
        Player_Settings.Ghost_Style = Player_Settings.Ghost_Style <= 0 ? Player_Settings.Ghost_Style + 1 : 0;
        Show_Ghost(Player_Settings.Ghost_Style);
    }

    public void Load_Quality() => Show_Ghost(Player_Settings.Ghost_Style);

    public void Show_Ghost(int c)
    {
        // Another number gives null, which leaves the label and the stored preference untouched.
        string? name = c switch { 1 => "2D", 0 => "3D", _ => null };
        if (name is null)
        {
            return;
        }

        Ghost_Text!.Text = name;
        Preferences.SetInt(Pref_Keys.Ghost_Style, Player_Settings.Ghost_Style);
    }
}
