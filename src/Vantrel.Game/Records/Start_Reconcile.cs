using Vantrel.Engine.Platform;
using Vantrel.Engine.Preferences;
using Vantrel.Game.Content;
using Vantrel.Game.Ghost;
using Vantrel.Game.State;

namespace Vantrel.Game.Records;

/// <summary>
/// Mends at start what a game killed during a finish can leave (see <see cref="Personal_Best"/>), and nothing more:
/// a record behind the personal-best file on disk takes that file's time and splits; a chosen personal best that is gone, or a
/// first finish that stopped before choosing its ghost, falls back to the one on disk; temporary files of unfinished
/// writes are removed. Runs once the game holds its data
/// directory and before any scene reads it.
/// </summary>
public static class Start_Reconcile
{
    /// <summary>How deep below the data directory unfinished writes can lie: track, class or "Stats".</summary>
    private const int Temporary_Depth = 2;

    public static void Run(string data, PreferencesStore preferences, ILog log)
    {
        foreach (string track in Track_Library.Track_Names)
        {
            for (int speed_class = 0; speed_class < 3; speed_class++)
            {
                Reconcile(data, track, speed_class, preferences, log);
            }
        }

        Remove_Temporaries(data, Temporary_Depth, log);
        preferences.FlushIfDirty();
    }

    private static void Reconcile(string data, string track, int speed_class, PreferencesStore preferences, ILog log)
    {
        string directory = Path.Combine(data, track, Record_File.Class_Text(speed_class));
        string? fastest = null;
        Ghost_Save? fastest_ghost = null;
        float fastest_time = 0f;
        foreach (string file in Personal_Best.Files_In(directory))
        {
            // The time the file holds, not the one in its name: the name is only what the file was called.
            var ghost = Ghost_Save.Load(file);
            float time = Round_Records.Or_None(ghost.Track_Time);
            if (time > 0f && (fastest is null || time < fastest_time))
            {
                fastest = file;
                fastest_ghost = ghost;
                fastest_time = time;
            }
        }

        if (fastest is null)
        {
            return;
        }

        float record = Round_Records.Read(preferences, track, speed_class);
        if (record == 0f || fastest_time < record)
        {
            preferences.SetFloat(Pref_Keys.Round_Record(track, speed_class), fastest_time);
            log.Warning($"record of {track} class {speed_class} set to {fastest_time} s from its personal-best ghost {Path.GetFileName(fastest)}");
            Restore_Splits(data, track, speed_class, fastest_ghost!, log);
        }

        // Only a personal best that is gone is replaced: a downloaded ghost that went away stays chosen. With no
        // record before, the first finish of the track and class was cut short before it chose its ghost, which a
        // whole first finish does over whatever was chosen.
        string chosen = preferences.GetString(Pref_Keys.Current_Ghost_Path(track, speed_class));
        bool first_finish_cut = record == 0f;
        if (first_finish_cut || (Ghost_File_Name.Is_Personal_Best(chosen) && !File.Exists(chosen)))
        {
            preferences.SetString(Pref_Keys.Current_Ghost_Path(track, speed_class), fastest);
            preferences.SetString(Pref_Keys.Current_Ghost_Name(track, speed_class), Ghost_File_Name.Personal_Best);
            preferences.SetString(Pref_Keys.Current_Ghost_Time(track, speed_class), Player_Settings.Show_Time(fastest_time));
            log.Warning(first_finish_cut
                ? $"first finish of {track} class {speed_class} had not chosen its ghost; chose the personal best {Path.GetFileName(fastest)}"
                : $"chosen ghost of {track} class {speed_class} was missing; chose the personal best {Path.GetFileName(fastest)}");
        }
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
