using System.Globalization;
using System.Numerics;
using Vantrel.Engine.Platform;
using Vantrel.Game.Ghost;
using Vantrel.Game.Records;
using Vantrel.Game.State;
using Vantrel.Services.Serialization;

namespace Vantrel.Game.Tests.Support;

/// <summary>
/// A data directory as an earlier finish left it: a personal-best ghost of 50cc on one track, chosen as the ghost to
/// race, and its time as the record, all written by the game's own writers.
/// </summary>
internal static class Older_Personal_Best
{
    /// <summary>Writes the older best of <paramref name="time"/> seconds into <paramref name="data"/>; its file's path.</summary>
    public static string Write(string data, string track, float time)
    {
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            using var game = new GameTestHost(data);
            game.Engine.Services.Register<IObjectSerializer>(new NrbfSerializer());
            var ghost = new Vantrel.Game.Ghost.Ghost();
            for (int i = 0; i < 200; i++)
            {
                ghost.timeStamp.Add(i * 0.02f);
                ghost.position.Add(new Vector3(i * 0.1f, 0f, 0f));
                ghost.rotation.Add(Vector3.Zero);
            }

            Assert.True(ghost.Write_File(data, track, time, Ghost_File_Name.Personal_Best, 0, new Zwischenzeiten()));
            string file = Player_Settings.Ghost_Save_File_Name;
            var preferences = game.Engine.Preferences;
            preferences.SetFloat(Pref_Keys.Round_Record(track, 0), time);
            preferences.SetString(Pref_Keys.Current_Ghost_Path(track, 0), file);
            preferences.SetString(Pref_Keys.Current_Ghost_Name(track, 0), Ghost_File_Name.Personal_Best);
            preferences.SetString(Pref_Keys.Current_Ghost_Time(track, 0), Player_Settings.Show_Time(time));
            Assert.True(preferences.Flush());
            return file;
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }
}
