namespace Vantrel.Launch;

/// <summary>
/// One game per data directory: an exclusive lock on a file in it, held for the whole run. Two games on one directory
/// would overwrite each other's points and records. The operating system lets go of the lock when the process ends,
/// however it ends, so a crashed game never locks the next one out. The file stays; removing it would let a third
/// game lock a new file while a second still holds the old one.
/// </summary>
public sealed class DataDirectoryLock : IDisposable
{
    /// <summary>Starts with "." like the temporary files, so no listing of the directory takes it for a record.</summary>
    public const string FileName = ".vantrel.lock";

    // FileShare.None is, on Unix, an advisory whole-file lock (flock) held as long as the stream is open; a lock held
    // elsewhere fails with the errno EWOULDBLOCK (11 on Linux, 35 on macOS), on Windows with a sharing violation.
    private static bool HeldElsewhere(IOException e) => e.HResult is 11 or 35 or unchecked((int)0x80070020);

    private readonly FileStream _stream;

    private DataDirectoryLock(FileStream stream) => _stream = stream;

    /// <summary>The lock, or null with <paramref name="problem"/> saying why it could not be taken.</summary>
    public static DataDirectoryLock? TryTake(string directory, out string? problem)
    {
        problem = null;
        try
        {
            var stream = new FileStream(Path.Combine(directory, FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 1);
            return new DataDirectoryLock(stream);
        }
        catch (IOException e) when (HeldElsewhere(e))
        {
            problem = InUse(directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"data directory '{directory}' cannot be locked for this game: {e.Message}";
        }

        return null;
    }

    public static string InUse(string directory) => $"the data directory {directory} is in use by another Vantrel";

    public void Dispose() => _stream.Dispose();
}
