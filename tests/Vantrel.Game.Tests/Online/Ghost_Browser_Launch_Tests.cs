/*
 * Runs the whole game through GameLauncher.Run with command-line arguments and judges it by the
 * exit code and the JSON that --dump-ui writes to standard output. One test points a settings file
 * at a loopback FTP server, the other leaves the server out and scripts an Escape key. Both work
 * in a temporary directory that belongs to the test instance.
 */
using System.Text.Json;
using Vantrel.Launch;
using Vantrel.TestSupport.Ftp;

namespace Vantrel.Game.Tests.Online;

/// <summary>The browser started from the command line, headless, as a player or a script would start it.</summary>
public sealed class Ghost_Browser_Launch_Tests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance per test, so each gets its own directory, which Dispose removes
    /// with all that the run wrote.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("vantrel-browser-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Started_directly_with_a_ghost_server_the_dump_shows_the_default_track_and_the_listed_ghosts()
    {
        using var server = new LoopbackFtpServer();
        // The folder is the default track and class, as no selection is stored. Sam is listed
        // second but is faster, and "junk" has to vanish from the table.
        server.ScriptListing("Netherlands_GP/0", ["Netherlands_GP_Alex_80,25_0_ghost.zt", "Netherlands_GP_Sam_79_0_ghost.zt", "junk"]);
        var settings = Path.Combine(_dir, "settings.json");
        // With two dollar signs only double braces insert a value, so the single braces of the
        // JSON stay as text.
        File.WriteAllText(settings, $$"""
            { "player": { "name": "Kim" },
              "ftp": { "host": "{{server.HostUrl}}", "listHost": "{{server.ListUrl}}", "username": "{{server.User}}",
                       "password": "{{server.Password}}", "timeoutSeconds": 5 } }
            """);
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        int code = GameLauncher.Run(
            ["--settings", settings, "--data-dir", Path.Combine(_dir, "data"), "--scene", "Ghost_Download", "--headless", "--frames", "30", "--dump-ui", "-"],
            stdout, stderr);

        // Passing the error output as the message shows why the launch failed.
        Assert.True(code == 0, stderr.ToString());
        using var dump = JsonDocument.Parse(stdout.ToString());
        var widgets = dump.RootElement.GetProperty("widgets").EnumerateArray()
            .Select(w => (Name: w.GetProperty("name").GetString(), Text: w.GetProperty("text").GetString())).ToList();
        Assert.Equal("Ghost_Download", dump.RootElement.GetProperty("scene").GetString());
        Assert.Contains(("Track_Text", "Netherlands_GP"), widgets);
        // Two positions and no ">>" row: the fresh data directory holds no personal best.
        Assert.Equal(["#1", "#2"], widgets.Where(w => w.Name == "Position").Select(w => w.Text));
        Assert.Equal(["Sam", "Alex"], widgets.Where(w => w.Name == "Name").Select(w => w.Text));
        Assert.Equal(["01:19:000", "01:20:250"], widgets.Where(w => w.Name == "Time").Select(w => w.Text));
        Assert.Contains(("Ghost_User_Text", "Kim"), widgets);
        foreach (var button in new[] { "BTN_Top", "BTN_Next_Best", "BTN_Friends", "BTN_Back" })
        {
            Assert.Contains(widgets, w => w.Name == button);
        }
    }

    [Fact]
    public void Without_a_ghost_server_the_browser_says_so_and_a_scripted_escape_takes_it_back_to_the_menu()
    {
        var inputs = Path.Combine(_dir, "escape.txt");
        File.WriteAllText(inputs, "1 key Escape\n");
        var data = Path.Combine(_dir, "data");

        // The first run has no input script and shows that the browser opens and stays; the second
        // differs by the Escape key and a longer run.
        var (before, _) = Dump("--data-dir", data, "--scene", "Ghost_Download", "--headless", "--frames", "30", "--dump-ui", "-");
        Assert.Equal("Ghost_Download", before.GetProperty("scene").GetString());
        Assert.Contains(("Table_Note", "No ghost server set"), Widgets(before));

        var (after, _) = Dump("--data-dir", data, "--scene", "Ghost_Download", "--headless", "--frames", "120", "--inputs", inputs, "--dump-ui", "-");
        Assert.Equal("Menu", after.GetProperty("scene").GetString());
    }

    /// <summary>
    /// Runs the launcher, fails the test on a non-zero exit code and returns the parsed dump.
    /// </summary>
    private static (JsonElement Dump, string Errors) Dump(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = GameLauncher.Run(args, stdout, stderr);
        Assert.True(code == 0, stderr.ToString());
        using var dump = JsonDocument.Parse(stdout.ToString());
        // The element reads from the document's memory, which is released on return; the clone
        // stays valid after that.
        return (dump.RootElement.Clone(), stderr.ToString());
    }

    private static List<(string? Name, string? Text)> Widgets(JsonElement dump) =>
        [.. dump.GetProperty("widgets").EnumerateArray().Select(w => (w.GetProperty("name").GetString(), w.GetProperty("text").GetString()))];
}
