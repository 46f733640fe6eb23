using System.Text;

namespace Vantrel.Engine.Platform;

/// <summary>
/// The desktop log: every line to a file in the data directory and, from <see cref="MinimumConsoleLevel"/> up, to
/// standard error. Lines are written as they come, so nothing is lost when the game is killed. Writing a line never
/// throws: a log is called from the handlers of other failures (a full disk fails the preferences and then the log),
/// and a line that cannot be written must not turn a warning into a crash. While the file cannot be written, lines
/// are counted; the first failure is said once on standard error, and the file says how many lines it missed once it
/// can be written again.
/// </summary>
public sealed class FileLog : ILog, IDisposable
{
    private readonly object _gate = new();
    private readonly Stream? _file;
    private readonly TextWriter _console;
    private readonly string _name;
    private long _missed;

    public FileLog(string path, LogLevel minimumConsoleLevel = LogLevel.Info)
        : this(OpenFile(path, out string? problem), path, minimumConsoleLevel, Console.Error)
    {
        if (problem is not null)
        {
            ToConsole($"[warning] log file {path} cannot be opened: {problem}");
        }
    }

    /// <summary>A log over a stream already open for appending (null: standard error only), named <paramref name="name"/> in its own messages.</summary>
    public FileLog(Stream? file, string name, LogLevel minimumConsoleLevel, TextWriter console)
    {
        _file = file;
        _name = name;
        _console = console;
        MinimumConsoleLevel = minimumConsoleLevel;
    }

    public LogLevel MinimumConsoleLevel { get; set; }

    /// <summary>Lines that did not reach the file since it last took one.</summary>
    public long MissedLines
    {
        get
        {
            lock (_gate)
            {
                return _missed;
            }
        }
    }

    /// <summary>
    /// Formats a line's time once, on the calling thread: the runtime's date formatting is compiled at its first use
    /// (about 6 ms), which a start would otherwise pay on its main thread with its first line.
    /// </summary>
    public static void WarmUp() => _ = Stamp();

    private static string Stamp() => $"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ}";

    public void Write(LogLevel level, string message)
    {
        string levelName = level.ToString().ToLowerInvariant();
        lock (_gate)
        {
            ToFile($"{Stamp()} [{levelName}] {message}");
            if (level >= MinimumConsoleLevel)
            {
                ToConsole($"[{levelName}] {message}");
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            try
            {
                _file?.Dispose();
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                // Nothing is buffered here, so nothing is lost with it.
            }
        }
    }

    private void ToFile(string line)
    {
        if (_file is null)
        {
            return;
        }

        try
        {
            // After a failure, a new line first (the failed write may have left part of a line behind) and the count,
            // in the same write as the line, so a disk that is still full costs one write a line.
            WriteBytes(_missed > 0
                ? $"\n{Stamp()} [warning] {_missed} log lines could not be written to this file\n{line}\n"
                : line + "\n");
            _missed = 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
        {
            if (_missed++ == 0)
            {
                ToConsole($"[warning] log file {_name} cannot be written ({e.Message}); its lines are missed until it can");
            }
        }
    }

    private void WriteBytes(string text)
    {
        // One write per line, with no buffer of our own, so a failed write leaves nothing queued to fail again.
        _file!.Write(Encoding.UTF8.GetBytes(text));
        _file.Flush();
    }

    private void ToConsole(string line)
    {
        try
        {
            _console.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // Standard error is gone (a closed pipe): there is nowhere left to say it.
        }
    }

    private static FileStream? OpenFile(string path, out string? problem)
    {
        problem = null;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
            return null;
        }
    }
}
