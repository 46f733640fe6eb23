using Vantrel.Launch;
using Vantrel.Settings;

namespace Vantrel.Game.Tests.Launch;

public sealed class LauncherTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("vantrel-launch-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Covers an unknown option, a missing value, a value that is no number, numbers out of range,
    /// an unsupported image extension and a command without its file.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames")]
    [InlineData("--frames", "many")]
    [InlineData("--class", "3")]
    [InlineData("--car", "0")]
    [InlineData("--quality", "-1")]
    [InlineData("--screenshot", "shot.jpg")]
    [InlineData("inspect")]
    public void Bad_arguments_print_one_line_and_the_usage_and_exit_2(params string[] args)
    {
        var (code, _, err) = Run(args);
        Assert.Equal(2, code);
        var lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("vantrel: ", lines[0], StringComparison.Ordinal);
        Assert.Contains("usage: vantrel", err, StringComparison.Ordinal);
    }

    /// <summary>Paths the run could not use: {dir} is a directory, {file} a regular file.</summary>
    public static TheoryData<string, string> Unusable_paths() => new()
    {
        { "--data-dir", "" },
        { "--settings", "" },
        { "--settings", " " },
        { "--report", "" },
        { "--dump-ui", "" },
        { "--report", "{dir}" },
        { "--dump-ui", "{dir}" },
        { "--report", "{file}/report.json" },
        { "--dump-ui", "{file}/ui.txt" },
        { "--report", "/proc/vantrel-report.json" },
        { "--dump-ui", "/proc/vantrel-ui.txt" },
        { "--screenshot", "{file}/shot.png" },
        { "--screenshot", "/proc/vantrel-shot.png" },
    };

    [Theory]
    [MemberData(nameof(Unusable_paths))]
    public void An_unusable_path_is_one_line_and_exit_2_before_anything_runs(string option, string path)
    {
        var file = Path.Combine(_dir, "plain.txt");
        File.WriteAllText(file, "not a directory");
        var data = Path.Combine(_dir, "data");
        path = path.Replace("{dir}", _dir, StringComparison.Ordinal).Replace("{file}", file, StringComparison.Ordinal);
        string[] args = option == "--data-dir" ? [option, path, "--headless", "--frames", "1"] : ["--data-dir", data, option, path, "--headless", "--frames", "1"];

        var (code, output, err) = Run(args);

        Assert.Equal(2, code);
        var first = err.Split('\n')[0];
        Assert.StartsWith("vantrel: " + option, first, StringComparison.Ordinal);
        Assert.DoesNotContain(" at ", err, StringComparison.Ordinal);
        Assert.Empty(output);
        Assert.False(Directory.Exists(data), "nothing was started: the data directory was not even made");
        Assert.Equal("not a directory", File.ReadAllText(file));
        Assert.Equal(["plain.txt"], Directory.GetFileSystemEntries(_dir).Select(Path.GetFileName));
    }

    [Fact]
    public void A_report_file_that_exists_is_kept_until_the_run_overwrites_it_and_a_new_one_lands_in_a_new_directory()
    {
        var existing = Path.Combine(_dir, "old-report.json");
        File.WriteAllText(existing, "old");
        var fresh = Path.Combine(_dir, "new", "sub", "ui.txt");

        var (code, _, _) = Run("--data-dir", Path.Combine(_dir, "data"), "--headless", "--frames", "2", "--report", existing, "--dump-ui", fresh);

        Assert.Equal(0, code);
        Assert.Contains("\"frames\": 2", File.ReadAllText(existing), StringComparison.Ordinal);
        Assert.True(File.Exists(fresh));
    }

    [Fact]
    public void Help_prints_the_usage_and_succeeds()
    {
        var (code, output, _) = Run("--help");
        Assert.Equal(0, code);
        Assert.Contains("--data-dir", output, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_or_broken_settings_file_is_a_usage_error()
    {
        // A file named with --settings must exist; the launcher does not quietly go on with
        // defaults.
        Assert.Equal(2, Run("--settings", Path.Combine(_dir, "absent.json"), "--headless", "--frames", "1").Code);

        var broken = Path.Combine(_dir, "broken.json");
        // The JSON breaks off in the middle, and the message must name the file so that the user
        // can find it.
        File.WriteAllText(broken, "{ \"ftp\": ");
        var (code, _, err) = Run("--settings", broken, "--data-dir", _dir, "--headless", "--frames", "1");
        Assert.Equal(2, code);
        Assert.Contains("broken.json", err, StringComparison.Ordinal);
    }

    [Fact]
    public void Headless_frames_run_and_the_log_lands_in_the_data_directory()
    {
        // The frame limit makes the run end by itself.
        var (code, _, _) = Run("--data-dir", _dir, "--headless", "--frames", "30");
        Assert.Equal(0, code);
        Assert.True(File.Exists(Path.Combine(_dir, "vantrel.log")));
    }

    [Fact]
    public void Environment_variables_override_single_settings_values()
    {
        var file = Path.Combine(_dir, "settings.json");
        File.WriteAllText(file, """{ "player": { "name": "Kim" }, "ftp": { "username": "kim", "password": "from-file", "timeoutSeconds": 7 } }""");
        // After the prefix, the double underscore separates section and key, so this variable
        // replaces only the password in "ftp". Variables without the prefix are ignored.
        var env = new Dictionary<string, string?> { ["VANTREL_FTP__PASSWORD"] = "from-env", ["OTHER"] = "x" };

        var settings = SettingsLoader.Load(file, mustExist: true, env);

        Assert.Equal("Kim", settings.Player.Name);
        Assert.Equal("kim", settings.Ftp.Username);
        Assert.Equal("from-env", settings.Ftp.Password);
        Assert.Equal(7, settings.Ftp.TimeoutSeconds);
        // The settings can end up in a log as text, so the password must not appear there.
        Assert.DoesNotContain("from-env", settings.Ftp.ToString(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("VANTREL_FTP__TIMEOUTSECONDS", "soon")]
    [InlineData("VANTREL_AUDIO__VOLUME", "loud")]
    [InlineData("vantrel_video__fullscreen", "maybe")]
    public void A_bad_environment_value_is_named_by_its_variable_not_by_the_settings_file(string variable, string value)
    {
        var file = Path.Combine(_dir, "settings.json");
        File.WriteAllText(file, """{ "ftp": { "timeoutSeconds": 7 } }""");
        var env = new Dictionary<string, string?> { ["VANTREL_FTP__PASSWORD"] = "secret", [variable] = value };

        var error = Assert.Throws<SettingsException>(() => SettingsLoader.Load(file, mustExist: true, env));

        Assert.StartsWith($"environment variable {variable} ", error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("settings.json", error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("secret", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_bad_value_in_the_file_is_named_by_the_file_even_with_good_environment_values()
    {
        var file = Path.Combine(_dir, "settings.json");
        File.WriteAllText(file, """{ "ftp": { "timeoutSeconds": "soon" } }""");
        var env = new Dictionary<string, string?> { ["VANTREL_FTP__USERNAME"] = "kim" };

        var error = Assert.Throws<SettingsException>(() => SettingsLoader.Load(file, mustExist: true, env));

        Assert.StartsWith($"settings file '{file}' cannot be read", error.Message, StringComparison.Ordinal);
    }

    // The executable reads the settings on a pool thread before it first touches the console; the run takes them,
    // or their fault, where it would have read them itself.
    [Theory]
    [InlineData("absent.json", null)]
    [InlineData("broken.json", "{ \"ftp\": ")]
    [InlineData("bad-value.json", """{ "ftp": { "timeoutSeconds": "soon" } }""")]
    [InlineData("bad-server.json", """{ "social": { "server": "ftp://boards.example" } }""")]
    public void Settings_read_ahead_are_refused_as_the_run_alone_refuses_them(string name, string? text)
    {
        var file = Path.Combine(_dir, name);
        if (text is not null)
        {
            File.WriteAllText(file, text);
        }

        string[] alone = ["--settings", file, "--data-dir", _dir, "--headless", "--frames", "1"];
        string[] ahead = [.. alone];
        var expected = Run(alone);

        GameLauncher.StartAhead(ahead);
        var actual = Run(ahead);

        Assert.Equal(2, expected.Code);
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void Data_and_settings_follow_the_xdg_directories()
    {
        var env = new Dictionary<string, string?> { ["HOME"] = "/home/kim" };
        Assert.Equal("/home/kim/.local/share/vantrel", DataPaths.DefaultDataDirectory(k => env.GetValueOrDefault(k)));
        Assert.Equal("/home/kim/.config/vantrel/settings.json", DataPaths.DefaultSettingsFile(k => env.GetValueOrDefault(k)));
        env["XDG_DATA_HOME"] = "/data";
        // A relative path in an XDG variable is ignored, so the settings file falls back to the
        // one under HOME, while the absolute data path is used.
        env["XDG_CONFIG_HOME"] = "relative/ignored";
        Assert.Equal("/data/vantrel", DataPaths.DefaultDataDirectory(k => env.GetValueOrDefault(k)));
        Assert.Equal("/home/kim/.config/vantrel/settings.json", DataPaths.DefaultSettingsFile(k => env.GetValueOrDefault(k)));
    }

    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = GameLauncher.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }
}
