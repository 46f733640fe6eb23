using Vantrel.Engine.Platform;
using Vantrel.Engine.Preferences;
using Vantrel.Game.Content;
using Vantrel.Game.Ghost;
using Vantrel.Game.State;

namespace Vantrel.Game.Records;

/// <summary>
/// Finishes at start what a game killed during a finish left undone (see <see cref="Personal_Best"/>), and nothing
/// more. A finish writes its personal-best ghost before anything else, so the fastest personal best on disk is the
/// last record set: it becomes the record, with the splits it carries; it becomes the ghost to race where the
/// finish would have chosen it (a personal best was chosen, or there was no record yet), while a chosen ghost of
/// another player stays chosen, there or not; once that is on disk, the slower personal bests of the track and
/// class go, as the finish's last step. Temporary files of unfinished writes are removed. Runs once the game holds
/// its data directory and before any scene reads it.
/// </summary>
public static class Start_Reconcile
{
    /// <summary>How deep below the data directory unfinished writes can lie: track, class or "Stats".</summary>
    private const int Temporary_Depth = 2;

    public static void Run(string data, PreferencesStore preferences, ILog log)
    {
        var slower = new List<string>();
        foreach (string track in Track_Library.Track_Names)
        {
            for (int speed_class = 0; speed_class < 3; speed_class++)
            {
                Reconcile(data, track, speed_class, preferences, log, slower);
            }
        }

        Remove_Temporaries(data, Temporary_Depth, log);

        // The slower bests go only once the record and the choice that replace them are on disk.
        if (preferences.IsDirty && !preferences.Flush())
        {
            return;
        }

        foreach (string file in slower)
        {
            Delete(file, log);
        }
    }

    private static void Reconcile(string data, string track, int speed_class, PreferencesStore preferences, ILog log, List<string> slower)
    {
        string directory = Path.Combine(data, track, Record_File.Class_Text(speed_class));
        var bests = new List<(string File, Ghost_Save Ghost, float Time)>();
        foreach (string file in Personal_Best.Files_In(directory))
        {
            // The time the file holds, not the one in its name: the name is only what the file was called.
            var ghost = Ghost_Save.Load(file);
            float time = Round_Records.Or_None(ghost.Track_Time);
            if (time > 0f)
            {
                bests.Add((file, ghost, time));
            }
        }

        if (bests.Count == 0)
        {
            return;
        }

        var (fastest, fastest_ghost, fastest_time) = bests.MinBy(b => b.Time);
        float record = Round_Records.Read(preferences, track, speed_class);
        if (record == 0f || fastest_time < record)
        {
            preferences.SetFloat(Pref_Keys.Round_Record(track, speed_class), fastest_time);
            log.Warning($"record of {track} class {speed_class} set to {fastest_time} s from its personal-best ghost {Path.GetFileName(fastest)}");
            Restore_Splits(data, track, speed_class, fastest_ghost, log);
        }

        // A finish chooses its new best when a personal best was chosen, and a first finish over whatever was chosen.
        string chosen = preferences.GetString(Pref_Keys.Current_Ghost_Path(track, speed_class));
        bool chosen_is_fastest = File.Exists(chosen) && Path.GetFileName(chosen) == Path.GetFileName(fastest);
        if (record == 0f || (Ghost_File_Name.Is_Personal_Best(chosen) && !chosen_is_fastest))
        {
            preferences.SetString(Pref_Keys.Current_Ghost_Path(track, speed_class), fastest);
            preferences.SetString(Pref_Keys.Current_Ghost_Name(track, speed_class), Ghost_File_Name.Personal_Best);
            preferences.SetString(Pref_Keys.Current_Ghost_Time(track, speed_class), Player_Settings.Show_Time(fastest_time));
            log.Warning($"ghost of {track} class {speed_class} was {(chosen.Length == 0 ? "none" : Path.GetFileName(chosen))}; chose the personal best {Path.GetFileName(fastest)}");
        }

        slower.AddRange(bests.Where(b => b.File != fastest).Select(b => b.File));
    }

    // The best splits belong to the record; the ghost that gave the record carries the splits of its run.
    private static void Restore_Splits(string data, string track, int speed_class, Ghost_Save ghost, ILog log)
    {
        var splits = ghost.sektor_time;
        if (splits is null || splits.zeiten_list.Count == 0)
        {
            return;
        }

        try
        {
            Record_File.Write(Zwischenzeiten.Split_File(data, track, speed_class), splits.To_Record());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Warning($"splits of {track} class {speed_class} not restored from its personal best: {e.Message}");
        }
    }

    private static void Delete(string file, ILog log)
    {
        try
        {
            File.Delete(file);
            FileSteps.Passed("deleted " + file);
            log.Info($"removed the older personal best {file}, left by a finish that did not end");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"older personal best {file} not removed: {e.Message}");
        }
    }

    private static void Remove_Temporaries(string directory, int depth, ILog log)
    {
        try
        {
            foreach (string file in Directory.EnumerateFiles(directory))
            {
                if (AtomicFile.IsTemporaryName(file))
                {
                    File.Delete(file);
                    log.Info($"removed {file}, left by a write that did not finish");
                }
            }

            if (depth > 0)
            {
                foreach (string child in Directory.EnumerateDirectories(directory))
                {
                    Remove_Temporaries(child, depth - 1, log);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"temporary files in {directory} not removed: {e.Message}");
        }
    }
}
