using Vantrel.Engine.Platform;

namespace Vantrel.Engine.Hosting;

public sealed class EngineOptions
{
    /// <summary>Where preferences, records and the log live; null keeps the preferences in memory.</summary>
    public string? DataDirectory { get; init; }

    public ILog Log { get; init; } = new MemoryLog();

    public string Version { get; init; } = "0.0.0";
}
