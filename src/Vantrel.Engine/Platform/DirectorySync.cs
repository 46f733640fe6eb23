using System.Runtime.InteropServices;

namespace Vantrel.Engine.Platform;

/// <summary>
/// Flushes a directory's entries to disk. A rename is only durable once its directory is: without this, a power
/// loss right after a save can bring back the old file, or no file at all, under the new name.
/// </summary>
public static class DirectorySync
{
    /// <summary>Flushes <paramref name="directory"/>; false (and nothing thrown) when the system cannot.</summary>
    public static bool Flush(string directory)
    {
        if (OperatingSystem.IsWindows())
        {
            // Windows makes a rename durable with the file; it has no directory handle to flush.
            return true;
        }

        int fd = Open(directory, ReadOnly);
        if (fd < 0)
        {
            return false;
        }

        try
        {
            return Fsync(fd) == 0;
        }
        finally
        {
            _ = Close(fd);
        }
    }

    private const int ReadOnly = 0;

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int Fsync(int fd);

    [DllImport("libc", EntryPoint = "close")]
    private static extern int Close(int fd);
}
