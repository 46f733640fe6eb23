namespace Vantrel.Engine.Preferences;

/// <summary>A copy of the preferences at one moment, written later in order with other file steps.</summary>
public sealed class PreferencesSnapshot
{
    internal PreferencesSnapshot(Dictionary<string, int> ints, Dictionary<string, float> floats, Dictionary<string, string> strings)
    {
        Ints = ints;
        Floats = floats;
        Strings = strings;
    }

    internal Dictionary<string, int> Ints { get; }

    internal Dictionary<string, float> Floats { get; }

    internal Dictionary<string, string> Strings { get; }
}
