/*
 * Shows one category panel at a time, matched by object name, and hides the others in the shared
 * list. Load_Track opens the given category and then activates the tile with the stored name. Both
 * rely on Player_Settings: Load_Settings fills the panel list in Awake and calls Load_Track only
 * once tiles have registered.
 */
using Vantrel.Engine.Core;
using Vantrel.Game.State;

namespace Vantrel.Game.Menu;

/// <summary>Pages through the track categories and restores the stored track at the menu's start.</summary>
public class Select_Track : Component
{
    public const string Panel_Prefix = "Tracks_";

    public void Load_Track(string track_name, int track_kategorie_count)
    {
        // Loops over a copy, so the list may change while a panel opens or a tile is activated. If
        // no tile has the name, panel and selection stay as they were.
        foreach (var item in Player_Settings.Track_Items.ToArray())
        {
            if (item.Track_Name == track_name)
            {
                Set_Track_Kategorie(track_kategorie_count);
                item.Set_Aktive(true);
            }
        }
    }

    public void Set_Track_Kategorie(int track_kategorie_count)
    {
        string wanted = Panel_Prefix + track_kategorie_count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (var panel in Player_Settings.Track_Katerie_List ?? [])
        {
            if (panel.SceneObject.Name == wanted)
            {
                panel.SceneObject.SetActive(true);
                // Recorded only when a panel matches: 2 looks for "Tracks_2", and a number without
                // a panel hides them all and leaves this setting alone.
                Player_Settings.Track_Kategorie_count = track_kategorie_count;
            }
            else
            {
                panel.SceneObject.SetActive(false);
            }
        }
    }

    public void Move_Left()
    {
        int count = Player_Settings.Track_Katerie_List?.Length ?? 0;
        // With three panels, 0 steps left to 2, and Move_Right takes 2 back to 0.
        Player_Settings.Track_Kategorie_count = Player_Settings.Track_Kategorie_count <= 0 ? count - 1 : Player_Settings.Track_Kategorie_count - 1;
        Set_Track_Kategorie(Player_Settings.Track_Kategorie_count);
    }

    public void Move_Right()
    {
        int count = Player_Settings.Track_Katerie_List?.Length ?? 0;
        Player_Settings.Track_Kategorie_count = Player_Settings.Track_Kategorie_count < count - 1 ? Player_Settings.Track_Kategorie_count + 1 : 0;
        Set_Track_Kategorie(Player_Settings.Track_Kategorie_count);
    }
}
