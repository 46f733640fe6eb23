using Vantrel.Engine.Platform;
using Vantrel.Engine.Preferences;
using Vantrel.Game.Records;
using Vantrel.Game.State;

namespace Vantrel.Game.Ghost;

/// <summary>
/// The files of a new personal record, in an order that leaves a valid state at every instant, so a game killed at
/// any step loses at most the new run: the new ghost is written; then the splits; then the record and the choice
/// go into the preferences, which are written to disk at once; only after that has succeeded are the other
/// personal-best files of that track and class deleted, never the new one. What a kill between the steps leaves
/// (a record behind its ghost, a choice on the old file, an extra personal best) is mended by <see cref="Start_Reconcile"/>.
/// </summary>
public static class Personal_Best
{
    /// <summary>The steps of <see cref="Store"/>, in their order.</summary>
    public enum Step
    {
        Ghost_Written,
        Splits_Written,
        Preferences_Flushed,
        Others_Deleted,
    }

    /// <summary>Called after each step, on the writer; a test stops the sequence there by throwing, as a crash would.</summary>
    internal static Action<Step>? After_Step;

    /// <summary>
    /// Stores a new record of <paramref name="t"/> seconds with its ghost. The record and, when
    /// <paramref name="choose"/> holds, the choice of the new ghost are in memory at once; the files follow in one
    /// queued step on the engine's writer, in the order above. When the ghost cannot be written the old personal
    /// best and its choice stay on disk, and the choice in memory goes back to it a frame later.
    /// </summary>
    public static Stored Store(Ghost record, PreferencesStore preferences, string data, string track, int speed_class, float t, Zwischenzeiten splits, bool choose)
    {
        var engine = Game_Platform.Engine;
        var log = engine.Log;
        var (file, ghost_bytes) = record.File_To_Write(data, track, t, Ghost_File_Name.Personal_Best, speed_class, splits);
        string split_file = Zwischenzeiten.Split_File(data, Player_Settings.Track, Player_Settings.Mode_Count);
        var split_bytes = Record_File.To_Bytes(splits.To_Record());
        var stored = new Stored(file);

        preferences.SetFloat(Pref_Keys.Round_Record(track, speed_class), t);
        Choice? before = null;
        if (choose)
        {
            before = Choice.Held(preferences);
            Select_Ghost_Manager.Set_Current_Ghost(file, Ghost_File_Name.Personal_Best, Player_Settings.Show_Time(t));
        }

        var settled = preferences.Snapshot();
        string ghost_key = Record_File.Hold(file, ghost_bytes);
        string split_key = Record_File.Hold(split_file, split_bytes);
        engine.Writer.Enqueue(() =>
        {
            try
            {
                bool written = Record_File.Write_Now(file, ghost_bytes, $"ghost {file} not saved: ", log);
                Record_File.Release(ghost_key, ghost_bytes);
                stored.Finish(written);
                if (!written && before is { } old)
                {
                    old.Keep_On_Disk(preferences, file, t);
                    engine.MainThread.Post(() => old.Restore(preferences, file, t));
                }

                After_Step?.Invoke(Step.Ghost_Written);

                Record_File.Write_Now(split_file, split_bytes, "Split file not saved: ", log);
                Record_File.Release(split_key, split_bytes);
                After_Step?.Invoke(Step.Splits_Written);

                bool flushed = preferences.Write(settled);
                After_Step?.Invoke(Step.Preferences_Flushed);
                if (!written)
                {
                    return;
                }

                if (flushed)
                {
                    Delete_Others(Path.GetDirectoryName(file)!, file);
                }

                After_Step?.Invoke(Step.Others_Deleted);
            }
            finally
            {
                // A step cut short leaves nothing for readers to take as written.
                Record_File.Release(ghost_key, ghost_bytes);
                Record_File.Release(split_key, split_bytes);
            }
        });
        return stored;
    }

    /// <summary>A record's files as they are stored: the ghost's file, and once its write has run, whether it is there.</summary>
    public sealed class Stored
    {
        private const int Queued = 0, Written = 1, Failed = 2;
        private volatile int _state;

        internal Stored(string file) => File = file;

        /// <summary>The new personal-best ghost file.</summary>
        public string File { get; }

        /// <summary>The file, or null once its write has failed: what a report names after the writer is drained.</summary>
        public string? File_Unless_Failed => _state == Failed ? null : File;

        /// <summary>Null while the write is queued, then whether the file was written.</summary>
        public bool? Is_Written => _state switch
        {
            Queued => null,
            Written => true,
            _ => false,
        };

        internal void Finish(bool written) => _state = written ? Written : Failed;
    }

    /// <summary>
    /// A choice of ghost replaced in memory by a new personal best whose file is not yet written: the three keys of
    /// the selected track and class with the texts they held before.
    /// </summary>
    private sealed class Choice
    {
        private readonly string[] _keys;
        private readonly string[] _before;

        private Choice(string[] keys, PreferencesStore preferences)
        {
            _keys = keys;
            _before = [.. keys.Select(preferences.GetString)];
        }

        public static Choice Held(PreferencesStore preferences)
        {
            string track = Player_Settings.Track;
            int speed_class = Player_Settings.Mode_Count;
            return new Choice(
                [Pref_Keys.Current_Ghost_Path(track, speed_class), Pref_Keys.Current_Ghost_Name(track, speed_class), Pref_Keys.Current_Ghost_Time(track, speed_class)],
                preferences);
        }

        /// <summary>The texts the new choice set: its file, its name, its time.</summary>
        private static string[] Made(string file, float t) => [file, Ghost_File_Name.Personal_Best, Player_Settings.Show_Time(t)];

        /// <summary>On the writer, once the new file failed: every write from now on keeps the old choice on disk where memory holds the new one.</summary>
        public void Keep_On_Disk(PreferencesStore preferences, string file, float t)
        {
            var made = Made(file, t);
            for (int i = 0; i < _keys.Length; i++)
            {
                preferences.Withdraw(_keys[i], made[i], _before[i]);
            }
        }

        /// <summary>On the main thread: memory holds the old choice again, unless the player has chosen since.</summary>
        public void Restore(PreferencesStore preferences, string file, float t)
        {
            var made = Made(file, t);
            if (preferences.GetString(_keys[0]) == file)
            {
                for (int i = 0; i < _keys.Length; i++)
                {
                    preferences.SetString(_keys[i], _before[i]);
                }

                Select_Ghost_Manager.Read_Choice();
            }

            for (int i = 0; i < _keys.Length; i++)
            {
                preferences.EndWithdraw(_keys[i], made[i]);
            }
        }
    }

    /// <summary>The personal-best ghost files in <paramref name="directory"/> (none when it does not exist).</summary>
    public static IEnumerable<string> Files_In(string directory)
    {
        if (!Directory.Exists(directory))
        {
            return [];
        }

        try
        {
            return [.. Directory.EnumerateFiles(directory).Where(Ghost_File_Name.Is_Personal_Best)];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Game_Platform.Log.Warning($"ghost directory {directory} cannot be listed: {e.Message}");
            return [];
        }
    }

    /// <summary>At most one personal best per track and class: every other one in the directory goes.</summary>
    private static void Delete_Others(string directory, string keep)
    {
        foreach (var file in Files_In(directory))
        {
            if (string.Equals(Path.GetFileName(file), Path.GetFileName(keep), StringComparison.Ordinal))
            {
                continue;
            }

            try
            {
                File.Delete(file);
                FileSteps.Passed("deleted " + file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Game_Platform.Log.Warning($"old personal best {file} not deleted: {e.Message}");
            }
        }
    }
}
