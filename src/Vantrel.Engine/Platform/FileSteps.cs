namespace Vantrel.Engine.Platform;

/// <summary>
/// A point after each step that changes what the data directory holds: a temporary file written, a file renamed
/// into place, a file deleted. Crash safety is a claim about every instant between these steps; a fault run proves
/// it by stopping the process at each of them, as a kill or a power cut would. Nothing in the game sets the observer.
/// </summary>
public static class FileSteps
{
    /// <summary>Called with a short description of each step as soon as it is done; null in a normal run.</summary>
    public static Action<string>? Observer { get; set; }

    public static void Passed(string step) => Observer?.Invoke(step);
}
