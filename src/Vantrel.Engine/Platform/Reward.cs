namespace Vantrel.Engine.Platform;

/// <summary>What the network says a watched rewarded advertisement earned.</summary>
public sealed class Reward(string type, double amount) : EventArgs
{
    public string Type { get; } = type;

    public double Amount { get; } = amount;
}
