namespace Vantrel.Game.State;

/// <summary>
/// What the one who starts the game decides for the whole run: the demo driver, the ad unit identifiers, the social
/// links and the leaderboard identifiers of the settings. Handed in once at start (<see cref="Game_Start.Start_Fresh"/>);
/// an empty value keeps the game's default. The game reads it through <c>Ad_Unit_Ids</c>, <c>Social_Link_Settings</c>,
/// <c>Leaderboard_Ids</c> and <c>Track_Scene_Builder.Autopilot_Enabled</c>.
/// </summary>
public sealed record Game_Options
{
    /// <summary>A start without settings or command-line choices.</summary>
    public static readonly Game_Options Defaults = new();

    /// <summary>Adds the demo driver to every track scene (--autopilot).</summary>
    public bool Autopilot { get; init; }

    public string? Interstitial_Unit { get; init; }

    public string? Banner_Unit { get; init; }

    public string? Rewarded_Unit { get; init; }

    public string? Facebook_App_Link { get; init; }

    public string? Facebook_Page_URL { get; init; }

    public string? Instagram_URL { get; init; }

    public string? Discord_URL { get; init; }

    public string? Game_Web_Page_URL { get; init; }

    /// <summary>Leaderboard identifiers by board key ("Austria_GP_0") or country constant ("leaderboard_usa").</summary>
    public IReadOnlyDictionary<string, string> Leaderboards { get; init; } = new Dictionary<string, string>();

    /// <summary>The value, trimmed, or <paramref name="fallback"/> when it is empty.</summary>
    internal static string Or_Default(string? value, string fallback) => string.IsNullOrWhiteSpace(value) ? fallback : value.Trim();
}
