namespace Vantrel.Engine.Platform;

/// <summary>Why a load failed: "No fill" when the network has nothing to show, else what went wrong.</summary>
public sealed class AdFailedToLoadEventArgs(string message) : EventArgs
{
    public const string NoFill = "No fill";

    public string Message { get; } = message;
}
