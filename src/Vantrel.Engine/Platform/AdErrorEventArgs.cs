namespace Vantrel.Engine.Platform;

/// <summary>Why a loaded advertisement could not be shown.</summary>
public sealed class AdErrorEventArgs(string message) : EventArgs
{
    public string Message { get; } = message;
}
