using System.Collections;
using Microsoft.Extensions.Configuration;

namespace Vantrel.Settings;

/// <summary>Reads the settings file and the VANTREL_ environment variables into <see cref="VantrelSettings"/>.</summary>
public static class SettingsLoader
{
    public const string EnvironmentPrefix = "VANTREL_";

    /// <summary>
    /// Loads settings from <paramref name="file"/>, then lets the VANTREL_ variables of <paramref name="environment"/>
    /// (the process's own when null) override single values. A file named on the command line must exist; the default
    /// file may be absent. Throws <see cref="SettingsException"/> with a one-line message that names where the bad
    /// value came from: the file, or the environment variable.
    /// </summary>
    public static VantrelSettings Load(string file, bool mustExist, IDictionary<string, string?>? environment = null)
    {
        if (mustExist && !File.Exists(file))
        {
            throw new SettingsException($"settings file '{file}' does not exist");
        }

        var overrides = Overrides(environment ?? ProcessEnvironment());
        var builder = new ConfigurationBuilder();
        try
        {
            if (File.Exists(file))
            {
                builder.AddJsonFile(Path.GetFullPath(file), optional: false, reloadOnChange: false);
            }

            var values = new List<KeyValuePair<string, string?>>(overrides.Count);
            foreach (var o in overrides)
            {
                values.Add(new KeyValuePair<string, string?>(o.Key, o.Value));
            }

            builder.AddInMemoryCollection(values);
            var settings = new VantrelSettings();
            builder.Build().Bind(settings);
            return Checked(settings, file);
        }
        catch (Exception e) when (IsBadValue(e))
        {
            // The variable is named when its value alone cannot be read; the file otherwise.
            foreach (var o in overrides)
            {
                if (BindFails(o.Key, o.Value) is { } problem)
                {
                    throw new SettingsException($"environment variable {o.Variable} cannot be read: {problem}");
                }
            }

            throw new SettingsException($"settings file '{file}' cannot be read: {FirstLine(e)}");
        }
    }

    /// <summary>Values that bind but cannot be used together or at all.</summary>
    private static VantrelSettings Checked(VantrelSettings settings, string file)
    {
        var server = settings.Social.Server.Trim();
        if (server.Length == 0)
        {
            return settings;
        }

        if (!Uri.TryCreate(server, UriKind.Absolute, out var address) || address.Scheme is not ("http" or "https") || address.UserInfo.Length > 0)
        {
            throw new SettingsException($"settings file '{file}': social.server '{server}' is not an http:// or https:// address");
        }

        if (settings.Leaderboards.Count > 0)
        {
            // A shared server has the game's own 27 boards; another board name would only have every score refused.
            throw new SettingsException($"settings file '{file}': leaderboards cannot be overridden with social.server; remove the leaderboards section");
        }

        return settings;
    }

    private static bool IsBadValue(Exception e) => e is FormatException or InvalidOperationException or InvalidDataException or IOException;

    /// <summary>The VANTREL_ variables as configuration keys ("VANTREL_FTP__PASSWORD" is ftp:password), in name order.</summary>
    /// <remarks>Plain loops: the start would otherwise compile a query's generic code over key-value pairs first.</remarks>
    private static List<(string Variable, string Key, string? Value)> Overrides(IDictionary<string, string?> environment)
    {
        var names = new List<string>();
        foreach (var name in environment.Keys)
        {
            if (name.StartsWith(EnvironmentPrefix, StringComparison.OrdinalIgnoreCase) && name.Length > EnvironmentPrefix.Length)
            {
                names.Add(name);
            }
        }

        names.Sort(StringComparer.Ordinal);
        var overrides = new List<(string Variable, string Key, string? Value)>(names.Count);
        foreach (var name in names)
        {
            overrides.Add((name, name[EnvironmentPrefix.Length..].Replace("__", ":", StringComparison.Ordinal), environment[name]));
        }

        return overrides;
    }

    private static Dictionary<string, string?> ProcessEnvironment()
    {
        var result = new Dictionary<string, string?>(StringComparer.Ordinal);
        foreach (DictionaryEntry entry in Environment.GetEnvironmentVariables())
        {
            result[(string)entry.Key] = entry.Value as string;
        }

        return result;
    }

    /// <summary>Why the one value cannot be bound, or null when it can.</summary>
    private static string? BindFails(string key, string? value)
    {
        try
        {
            new ConfigurationBuilder().AddInMemoryCollection([new KeyValuePair<string, string?>(key, value)]).Build().Bind(new VantrelSettings());
            return null;
        }
        catch (Exception e) when (IsBadValue(e))
        {
            return FirstLine(e);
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
