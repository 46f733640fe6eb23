using Vantrel.Game.State;

namespace Vantrel.Game.Ads;

/// <summary>The advertising network's unit identifiers of the game; settings, with the house network's own as defaults.</summary>
public static class Ad_Unit_Ids
{
    public const string Default_Interstitial = "vantrel-interstitial";
    public const string Default_Banner = "vantrel-banner";
    public const string Default_Rewarded = "vantrel-rewarded";

    public static string Interstitial => Game_Options.Or_Default(Game_Start.Options.Interstitial_Unit, Default_Interstitial);

    public static string Banner => Game_Options.Or_Default(Game_Start.Options.Banner_Unit, Default_Banner);

    public static string Rewarded => Game_Options.Or_Default(Game_Start.Options.Rewarded_Unit, Default_Rewarded);
}
