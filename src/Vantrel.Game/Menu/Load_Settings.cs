using Vantrel.Engine.Core;
using Vantrel.Game.Content;
using Vantrel.Game.Leaderboard;
using Vantrel.Game.State;

namespace Vantrel.Game.Menu;

/// <summary>
/// The menu's start: prepares the shared state, and once the track tiles have registered restores the stored choices,
/// track first, because the speed class shows the selected track's record, ghost and rank. When the menu ends it
/// clears the shared references to its tiles and panels, which mean nothing without it.
/// </summary>
public class Load_Settings : Component
{
    public Select_Car? Select_Car_Script;
    public Select_Mode? Select_Mode_Script;
    public Select_Track? Select_Track_Script;
    public Transform[] Track_Kategories = [];
    public bool loadet;

    public override void Awake()
    {
        Player_Settings.Track_Items = [];
        Player_Settings.Track_Katerie_List = Track_Kategories;
        Player_Settings.Quality_Index = Engine.Quality.Level;
        Player_Settings.Show_Player_Ghost = true;
        Player_Settings.Ghost_Style = Preferences.GetInt(Pref_Keys.Ghost_Style);
    }

    public override void OnDestroy()
    {
        Player_Settings.Track_Items = [];
        Player_Settings.Current_Track_Item = null;
        Player_Settings.Track_Katerie_List = null;
    }

    public override void Update()
    {
        if (Player_Settings.Track_Items.Count == 0 || loadet)
        {
            return;
        }

        string track = Preferences.GetString(Pref_Keys.Track);
        int kategorie = Preferences.GetInt(Pref_Keys.Track_Kategorie);
        if (track.Length == 0)
        {
            Select_Track_Script!.Load_Track(Track_Library.Default_Track, 0);
        }
        else
        {
            Select_Track_Script!.Load_Track(track, kategorie);
        }

        Show_Stats_Menu.Show_Track_Stats();
        Select_Car_Script!.Load_Car(Preferences.GetInt(Pref_Keys.Car));
        Select_Mode_Script!.Load_Mode(Preferences.GetInt(Pref_Keys.Mode));
        loadet = true;
    }
}
