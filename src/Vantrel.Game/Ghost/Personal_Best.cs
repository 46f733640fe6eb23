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

    /// <summary>Called after each step; a test stops the sequence there by throwing, as a crash would.</summary>
    internal static Action<Step>? After_Step;

    /// <summary>
    /// Stores a new record of <paramref name="t"/> seconds with its ghost. The ghost becomes the one to race when
    /// <paramref name="choose"/> holds and it was written. Returns the new personal-best file, or null when it could
    /// not be written: the old personal best and its choice then stay as they were.
    /// </summary>
    public static string? Store(Ghost record, PreferencesStore preferences, string data, string track, int speed_class, float t, Zwischenzeiten splits, bool choose)
    {
        bool written = record.Write_File(data, track, t, Ghost_File_Name.Personal_Best, speed_class, splits);
        string file = Player_Settings.Ghost_Save_File_Name;
        After_Step?.Invoke(Step.Ghost_Written);

        splits.Save(data);
        After_Step?.Invoke(Step.Splits_Written);

        preferences.SetFloat(Pref_Keys.Round_Record(track, speed_class), t);
        if (written && choose)
        {
            Select_Ghost_Manager.Set_Current_Ghost(file, Ghost_File_Name.Personal_Best, Player_Settings.Show_Time(t));
        }

        bool flushed = preferences.Flush();
        After_Step?.Invoke(Step.Preferences_Flushed);
        if (!written)
        {
            return null;
        }

        if (flushed)
        {
            Delete_Others(Path.GetDirectoryName(file)!, file);
        }

        After_Step?.Invoke(Step.Others_Deleted);
        return file;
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
