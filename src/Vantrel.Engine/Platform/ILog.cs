namespace Vantrel.Engine.Platform;

/// <summary>The platform log: lines with a level, kept where the platform keeps them. Never pass a secret.</summary>
public interface ILog
{
    void Write(LogLevel level, string message);
}
