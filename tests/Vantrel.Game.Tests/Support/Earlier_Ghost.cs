using System.Globalization;
using System.Numerics;
using Vantrel.Engine.Platform;
using Vantrel.Game.Ghost;
using Vantrel.Game.Records;
using Vantrel.Game.State;
using Vantrel.Services.Serialization;

namespace Vantrel.Game.Tests.Support;

/// <summary>
/// A data directory as earlier play left it: a 50cc ghost on one track, chosen as the ghost to race, written by the
/// game's own writers. A personal best's time is the record as well; another player's ghost leaves no record.
/// </summary>
internal static class Earlier_Ghost
{
    /// <summary>Writes the ghost of <paramref name="player"/> into <paramref name="data"/> and chooses it; its file's path.</summary>
    public static string Write_Chosen(string data, string track, string player, float time)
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

            Assert.True(ghost.Write_File(data, track, time, player, 0, new Zwischenzeiten()));
            string file = Player_Settings.Ghost_Save_File_Name;
            var preferences = game.Engine.Preferences;
            if (player == Ghost_File_Name.Personal_Best)
            {
                preferences.SetFloat(Pref_Keys.Round_Record(track, 0), time);
            }

            preferences.SetString(Pref_Keys.Current_Ghost_Path(track, 0), file);
            preferences.SetString(Pref_Keys.Current_Ghost_Name(track, 0), player);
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
