using Vantrel.Game.Records;
using Vantrel.Game.State;

namespace Vantrel.Game.Online;

/// <summary>
/// The race controller's upload of a fast personal record: the run is saved once more, under the player's own name
/// (never as "Personal Best"), and that file is sent to the ghost server once the writer has put it on disk.
/// </summary>
public static class Ghost_Upload
{
    /// <param name="ghost_file">The run's ghost file under the player's name (the bytes the leaderboard got).</param>
    public static void Upload_Ghost(Vantrel.Game.Ghost.Ghost record_ghost, string track_name, float time, ReadOnlyMemory<byte> ghost_file, Upload_File upload_file)
    {
        string path = record_ghost.File_Path(Game_Platform.Data_Path, track_name, time, Player_Settings.Current_Player_Name, Player_Settings.Mode_Count);
        upload_file.upload_file_path = path;
        var upload = upload_file.Upload_Later();
        // Only a copy this run wrote is sent: after a failed write the file under its name is an older run's.
        Record_File.Queue_Bytes(path, ghost_file, $"ghost {path} not saved: ", written =>
        {
            if (written)
            {
                upload?.Invoke();
            }
        });
    }
}
