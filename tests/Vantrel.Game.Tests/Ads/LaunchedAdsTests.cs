/*
 * Runs the launcher in-process against a throwaway data directory and a settings file written per
 * case, then judges the result only by the exit code and the dumped UI text.
 */
using Vantrel.Launch;

namespace Vantrel.Game.Tests.Ads;

/// <summary>The executable composes the house network from the settings, with --headless too, and --click drives it.</summary>
public sealed class LaunchedAdsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("vantrel-ads-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_headless_menu_opens_the_rewarded_ad_from_its_button_unless_the_settings_take_the_fill_away(bool fill)
    {
        var settings = Path.Combine(_dir, "settings.json");
        // With two dollar signs, single braces stay JSON and double ones interpolate. The bool is
        // spelt out because ToString would give "True", which JSON does not accept.
        File.WriteAllText(settings, $$"""{ "ads": { "fill": {{(fill ? "true" : "false")}}, "loadSeconds": 0.5 } }""");
        var ui = Path.Combine(_dir, "ui.json");
        var err = new StringWriter();

        int code = GameLauncher.Run(
            ["--data-dir", Path.Combine(_dir, "data"), "--settings", settings, "--headless", "--scene", "Menu", "--frames", "120", "--click", "BTN_Ads_Points", "--dump-ui", ui],
            new StringWriter(), err);

        Assert.True(code == 0, err.ToString());
        string dump = File.ReadAllText(ui);
        // The quotes are part of the search text, so a longer name that merely contains this one
        // does not match.
        Assert.Equal(fill, dump.Contains("\"Ad_Countdown\"", StringComparison.Ordinal));
        Assert.Equal(fill, dump.Contains("\"Banner_Strip\"", StringComparison.Ordinal));
        Assert.Equal(fill, dump.Contains("\"Restart_Text\"", StringComparison.Ordinal));
    }
}
