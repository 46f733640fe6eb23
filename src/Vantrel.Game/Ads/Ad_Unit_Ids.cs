namespace Vantrel.Game.Ads;

/// <summary>The advertising network's unit identifiers of the game; settings, with the house network's own as defaults.</summary>
public static class Ad_Unit_Ids
{
    public const string Default_Interstitial = "vantrel-interstitial";
    public const string Default_Banner = "vantrel-banner";
    public const string Default_Rewarded = "vantrel-rewarded";

    public static string Interstitial = Default_Interstitial;
    public static string Banner = Default_Banner;
    public static string Rewarded = Default_Rewarded;

    /// <summary>Takes the identifiers from the settings; an empty one keeps its default.</summary>
    public static void Apply(string? interstitial, string? banner, string? rewarded)
    {
        Interstitial = Or_Default(interstitial, Default_Interstitial);
        Banner = Or_Default(banner, Default_Banner);
        Rewarded = Or_Default(rewarded, Default_Rewarded);
    }

    public static void Restore_Defaults() => Apply(null, null, null);

    private static string Or_Default(string? value, string fallback) => string.IsNullOrWhiteSpace(value) ? fallback : value.Trim();
}
