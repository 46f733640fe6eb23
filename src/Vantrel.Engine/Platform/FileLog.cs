namespace Vantrel.Engine.Platform;

/// <summary>
/// The desktop log: every line to a file in the data directory and, from <see cref="MinimumConsoleLevel"/> up, to
/// standard error. Lines are flushed as written, so nothing is lost when the game is killed.
/// </summary>
public sealed class FileLog : ILog, IDisposable
{
    private readonly object _gate = new();
    private readonly StreamWriter? _writer;

    public FileLog(string path, LogLevel minimumConsoleLevel = LogLevel.Info)
    {
        MinimumConsoleLevel = minimumConsoleLevel;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"[warning] log file {path} cannot be opened: {e.Message}");
        }
    }

    public LogLevel MinimumConsoleLevel { get; set; }

    public void Write(LogLevel level, string message)
    {
        var line = $"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} [{level.ToString().ToLowerInvariant()}] {message}";
        lock (_gate)
        {
            _writer?.WriteLine(line);
            if (level >= MinimumConsoleLevel)
            {
                Console.Error.WriteLine($"[{level.ToString().ToLowerInvariant()}] {message}");
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _writer?.Dispose();
        }
    }
}
