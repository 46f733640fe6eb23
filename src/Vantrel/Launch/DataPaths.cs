/*
 * Works out the default data directory and settings file from an environment lookup that the
 * caller passes in, and only builds the paths, creating nothing on disk.
 */
namespace Vantrel.Launch;

/// <summary>Where the game keeps its data and finds its settings, following the XDG directories.</summary>
public static class DataPaths
{
    public static string DefaultDataDirectory(Func<string, string?> env) =>
        Path.Combine(XdgBase(env, "XDG_DATA_HOME", Path.Combine(".local", "share")), "vantrel");

    public static string DefaultSettingsFile(Func<string, string?> env) =>
        Path.Combine(XdgBase(env, "XDG_CONFIG_HOME", ".config"), "vantrel", "settings.json");

    private static string XdgBase(Func<string, string?> env, string variable, string fallbackUnderHome)
    {
        var value = env(variable);
        // A relative value counts as unset, as the XDG rules ask: XDG_DATA_HOME=data falls through
        // to HOME, giving $HOME/.local/share/vantrel.
        if (!string.IsNullOrWhiteSpace(value) && Path.IsPathRooted(value))
        {
            return value;
        }

        var home = env("HOME");
        if (string.IsNullOrWhiteSpace(home))
        {
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        }

        return Path.Combine(home, fallbackUnderHome);
    }
}
