using Vantrel.Engine.Preferences;
using Vantrel.Game.State;

namespace Vantrel.Game.Records;

/// <summary>The stored best time of a track and speed class, as the race and both menu displays read it.</summary>
public static class Round_Records
{
    /// <summary>The record, or 0 (none) when the stored value is not a finite time above zero.</summary>
    public static float Read(PreferencesStore preferences, string track, int speed_class) =>
        Or_None(preferences.GetFloat(Pref_Keys.Round_Record(track, speed_class)));

    /// <summary>
    /// A stored time as a record: a finite time above zero, else none (0). A negative value would otherwise stand in
    /// front of every new record, and one that is not a number cannot even be shown.
    /// </summary>
    public static float Or_None(float stored) => float.IsFinite(stored) && stored > 0f ? stored : 0f;
}
