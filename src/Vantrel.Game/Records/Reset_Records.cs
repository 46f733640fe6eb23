using Vantrel.Engine.Core;
using Vantrel.Game.State;

namespace Vantrel.Game.Records;

/// <summary>
/// Clears every record of the selected track (bound to a control; nothing in the game calls it): the best times of
/// all three speed classes and their older keys, the split files of all three classes and the medal file, then
/// starts the track again.
/// </summary>
public class Reset_Records : Component
{
    public void Reset()
    {
        Clear();
        if (Engine.Scenes.IsRegistered(Player_Settings.Track))
        {
            Engine.Scenes.LoadScene(Player_Settings.Track);
        }
    }

    /// <summary>Clears the records of the selected track without leaving the scene (the settings screen).</summary>
    public void Clear()
    {
        string track = Player_Settings.Track;
        string data = Game_Platform.Data_Path;
        var preferences = Engine.Preferences;
        preferences.SetFloat(Pref_Keys.Round_Record_Legacy(track), 0f);
        preferences.SetFloat(Pref_Keys.Lap_Record(track), 0f);
        for (int speed_class = 0; speed_class < 3; speed_class++)
        {
            preferences.SetFloat(Pref_Keys.Round_Record(track, speed_class), 0f);
            Zwischenzeiten.Remove(data, track, speed_class);
        }

        Track_Stats.Remove(data, track);
    }
}
