/*
 * Ranks log lines from least to most severe; MemoryLog.AtLeast compares levels numerically, so
 * order matters.
 */
namespace Vantrel.Engine.Platform;

public enum LogLevel
{
    Debug,
    Info,
    Warning,
    Error,
}
