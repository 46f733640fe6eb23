using System.Numerics;
using Vantrel.Game.Records;
using Vantrel.Game.State;
using Vantrel.Game.Tests.Support;
using GhostRun = Vantrel.Game.Ghost.Ghost;

namespace Vantrel.Game.Tests.Race;

/// <summary>Ghost files written the way the game writes them, for races against a chosen ghost.</summary>
internal static class Ghost_Test_Files
{
    /// <summary>A ghost of <paramref name="player"/> on the test track in the selected class; returns its path.</summary>
    public static string Write(GameTestHost game, string player, float time, float[] splits, int samples = 50)
    {
        RaceTestScene.Use_Serializer(game);
        var ghost = new GhostRun();
        for (int i = 1; i <= samples; i++)
        {
            ghost.timeStamp.Add(i * 0.02f);
            ghost.position.Add(new Vector3(0f, 0f, i));
            ghost.rotation.Add(new Vector3(0f, 10f, 0f));
        }

        var sektor = new Zwischenzeiten();
        sektor.zeiten_list.AddRange(splits);
        ghost.Save_Data(game.DataDirectory, RaceTestScene.Track, time, player, Player_Settings.Mode_Count, sektor);
        return Player_Settings.Ghost_Save_File_Name;
    }
}
