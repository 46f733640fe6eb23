namespace Vantrel.Services.Ads;

/// <summary>How the house network behaves: switched on, whether it has anything to show, and its timing.</summary>
public sealed class HouseAdvertisingOptions
{
    /// <summary>Off: every load fails at once.</summary>
    public bool Enabled { get; init; } = true;

    /// <summary>Without fill every load fails after the usual wait, as a network with nothing to show answers.</summary>
    public bool Fill { get; init; } = true;

    /// <summary>Seconds of unscaled time from a load to its answer.</summary>
    public double LoadSeconds { get; init; } = 1.5;

    /// <summary>Seconds a rewarded advertisement must be watched before it grants its reward.</summary>
    public double RewardSeconds { get; init; } = 5;

    public string RewardType { get; init; } = "Reward";

    public double RewardAmount { get; init; } = 1;
}
