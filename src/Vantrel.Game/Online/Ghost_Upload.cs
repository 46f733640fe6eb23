using Vantrel.Game.State;

namespace Vantrel.Game.Online;

/// <summary>
/// The race controller's upload of a fast personal record: the run is saved once more, under the player's own name
/// (never as "Personal Best"), and that file is sent to the ghost server.
/// </summary>
public static class Ghost_Upload
{
    public static void Upload_Ghost(Vantrel.Game.Ghost.Ghost record_ghost, string track_name, float time,
        Vantrel.Game.Records.Zwischenzeiten sektor_time, Upload_File upload_file)
    {
        record_ghost.isRecord = false;
        record_ghost.Save_Data(Game_Platform.Data_Path, track_name, time, Player_Settings.Current_Player_Name, Player_Settings.Mode_Count, sektor_time);
        upload_file.upload_file_path = Player_Settings.Ghost_Save_File_Name;
        upload_file.Start_Upload();
    }
}
