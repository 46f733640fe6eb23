/*
 * Moves the shared quality index around the ring 0, 1, 2 and shows its name. Every step already
 * stores the preference through Show_Quality, but the engine's level changes only when
 * Load_Quality runs.
 */
using Vantrel.Engine.Core;
using Vantrel.Engine.UI;
using Vantrel.Game.State;

namespace Vantrel.Game.Menu;

/// <summary>The graphics quality: stepping only shows the choice, <see cref="Load_Quality"/> applies it.</summary>
public class Select_Quality : Component
{
    public TextWidget? Quality_Text;

    public override void Awake()
    {
        Quality_Text = Scene.Find("Text_Quality")!.GetComponent<TextWidget>();
        Show_Quality(Player_Settings.Quality_Index);
    }

    public void Move_Left()
    {
        // Going left 0 wraps to 2, and Move_Right takes 2 back to 0.
        Player_Settings.Quality_Index = Player_Settings.Quality_Index <= 0 ? 2 : Player_Settings.Quality_Index - 1;
        Show_Quality(Player_Settings.Quality_Index);
    }

    public void Move_Right()
    {
        Player_Settings.Quality_Index = Player_Settings.Quality_Index > 1 ? 0 : Player_Settings.Quality_Index + 1;
        Show_Quality(Player_Settings.Quality_Index);
    }

    public void Load_Quality()
    {
        Show_Quality(Player_Settings.Quality_Index);
        Engine.Quality.SetLevel(Player_Settings.Quality_Index);
    }

    public void Show_Quality(int c)
    {
        // An index outside 0 to 2 has no name here, so neither the label nor the preference is
        // written; Load_Quality still passes it on to the engine.
        string? name = c switch { 0 => "Low", 1 => "Medium", 2 => "High", _ => null };
        if (name is null)
        {
            return;
        }

        Quality_Text!.Text = name;
        Preferences.SetInt(Pref_Keys.Quality, Player_Settings.Quality_Index);
    }
}
