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

    private readonly FileStream? _stream;

    private DataDirectoryLock(FileStream? stream, string? notHeldBecause)
    {
        _stream = stream;
        NotHeldBecause = notHeldBecause;
    }

    /// <summary>
    /// Why the game runs without the lock: a read-only or full directory where the lock file cannot be made. Such a
    /// directory takes no records from either game, so the game starts as it would have; null when the lock is held.
    /// </summary>
    public string? NotHeldBecause { get; }

    /// <summary>The lock, or null with <paramref name="problem"/> when another game holds it.</summary>
    public static DataDirectoryLock? TryTake(string directory, out string? problem)
    {
        problem = null;
        var path = Path.Combine(directory, FileName);
        try
        {
            return new DataDirectoryLock(Open(path, FileMode.OpenOrCreate, FileAccess.ReadWrite), null);
        }
        catch (IOException e) when (HeldElsewhere(e))
        {
            problem = InUse(directory);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The lock file may still be there to lock for reading (a directory made read-only since).
            try
            {
                return new DataDirectoryLock(Open(path, FileMode.Open, FileAccess.Read), null);
            }
            catch (IOException again) when (HeldElsewhere(again))
            {
                problem = InUse(directory);
                return null;
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                return new DataDirectoryLock(null, e.Message);
            }
        }
    }

    public static string InUse(string directory) => $"the data directory {directory} is in use by another Vantrel";

    public void Dispose() => _stream?.Dispose();

    private static FileStream Open(string path, FileMode mode, FileAccess access) => new(path, mode, access, FileShare.None, bufferSize: 1);

    // FileShare.None is, on Unix, an advisory whole-file lock (flock) held as long as the stream is open; a lock held
    // elsewhere fails with the errno EWOULDBLOCK (11 on Linux, 35 on macOS), on Windows with a sharing violation.
    private static bool HeldElsewhere(IOException e) => e.HResult is 11 or 35 or unchecked((int)0x80070020);
}
