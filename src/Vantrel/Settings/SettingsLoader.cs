using Microsoft.Extensions.Configuration;

namespace Vantrel.Settings;

/// <summary>Reads the settings file and the VANTREL_ environment variables into <see cref="VantrelSettings"/>.</summary>
public static class SettingsLoader
{
    public const string EnvironmentPrefix = "VANTREL_";

    /// <summary>
    /// Loads settings from <paramref name="file"/>. A file named on the command line must exist; the default file may
    /// be absent. Throws <see cref="SettingsException"/> with a one-line message for an unreadable file.
    /// </summary>
    public static VantrelSettings Load(string file, bool mustExist, IDictionary<string, string?>? environment = null)
    {
        if (mustExist && !File.Exists(file))
        {
            throw new SettingsException($"settings file '{file}' does not exist");
        }

        var builder = new ConfigurationBuilder();
        if (File.Exists(file))
        {
            builder.AddJsonFile(Path.GetFullPath(file), optional: false, reloadOnChange: false);
        }

        if (environment is null)
        {
            builder.AddEnvironmentVariables(EnvironmentPrefix);
        }
        else
        {
            var prefixed = environment
                .Where(e => e.Key.StartsWith(EnvironmentPrefix, StringComparison.OrdinalIgnoreCase))
                .ToDictionary(e => e.Key[EnvironmentPrefix.Length..].Replace("__", ":", StringComparison.Ordinal), e => e.Value);
            builder.AddInMemoryCollection(prefixed);
        }

        try
        {
            var settings = new VantrelSettings();
            builder.Build().Bind(settings);
            return settings;
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException or InvalidDataException or IOException)
        {
            throw new SettingsException($"settings file '{file}' cannot be read: {FirstLine(e)}");
        }
    }

    private static string FirstLine(Exception e)
    {
        var inner = e.InnerException ?? e;
        var text = inner.Message;
        int newline = text.IndexOf('\n', StringComparison.Ordinal);
        return newline < 0 ? text : text[..newline].TrimEnd();
    }
}
