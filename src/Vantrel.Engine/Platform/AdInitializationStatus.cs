namespace Vantrel.Engine.Platform;

/// <summary>The network's state after start-up: whether it serves advertisements at all, and a line for the log.</summary>
public sealed record AdInitializationStatus(bool Enabled, string Description);
