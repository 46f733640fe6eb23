using Vantrel.Engine.Preferences;

namespace Vantrel.Game.State;

/// <summary>The race cameras the player can choose in the settings, stored under <see cref="Pref_Keys.Camera"/>.</summary>
public static class Camera_Choice
{
    public const int Fixed = 0;
    public const int Chase = 1;

    /// <summary>The stored choice; a value no camera has (an older or damaged file) is the fixed camera.</summary>
    public static int Read(PreferencesStore preferences) =>
        preferences.GetInt(Pref_Keys.Camera) == Chase ? Chase : Fixed;

    public static string Label(int choice) => choice == Chase ? "CHASE" : "FIXED";
}
