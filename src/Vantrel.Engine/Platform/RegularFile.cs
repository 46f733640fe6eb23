using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Vantrel.Engine.Platform;

/// <summary>
/// Opens for reading only what is a regular file. A path the game reads from its data directory or its preferences
/// can name a FIFO, whose open waits for a writer that never comes, or a device, which never ends or acts when
/// opened: both are refused before they are opened, and the open itself cannot wait, in case the path changed
/// between the look and the open.
/// </summary>
public static class RegularFile
{
    /// <summary>
    /// A handle for reading <paramref name="path"/> when it is a regular file (a link to one counts) of at most
    /// <paramref name="maxBytes"/>; otherwise null and <paramref name="problem"/> says why in a few words. A missing file
    /// is a null handle and a null problem.
    /// </summary>
    public static SafeFileHandle? OpenRead(string path, long maxBytes, out long length, out string? problem)
    {
        length = 0;
        problem = null;
        if (string.IsNullOrEmpty(path))
        {
            return null;
        }

        try
        {
            var handle = OperatingSystem.IsLinux() ? OpenOnLinux(path, out problem) : OpenElsewhere(path);
            if (handle is null)
            {
                return null;
            }

            length = RandomAccess.GetLength(handle);
            if (length > maxBytes)
            {
                handle.Dispose();
                problem = $"larger than {maxBytes} bytes";
                return null;
            }

            return handle;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>
    /// The whole of a regular file of at most <paramref name="maxBytes"/>, or null: missing (null
    /// <paramref name="problem"/>), not a regular file, too large or unreadable (a problem).
    /// </summary>
    public static byte[]? ReadAllBytes(string path, long maxBytes, out string? problem)
    {
        using var handle = OpenRead(path, maxBytes, out long length, out problem);
        if (handle is null)
        {
            return null;
        }

        try
        {
            var bytes = new byte[length];
            int read = ReadInto(handle, bytes);
            return read == bytes.Length ? bytes : bytes[..read];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>Reads from the start of <paramref name="handle"/> until <paramref name="into"/> is full or the file ends.</summary>
    public static int ReadInto(SafeFileHandle handle, Span<byte> into)
    {
        int read = 0;
        while (read < into.Length)
        {
            int n = RandomAccess.Read(handle, into[read..], read);
            if (n == 0)
            {
                break;
            }

            read += n;
        }

        return read;
    }

    private static SafeFileHandle OpenElsewhere(string path) =>
        // Windows keeps pipes and devices out of the file system's paths, so a plain open cannot be made to wait.
        File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);

    private static SafeFileHandle? OpenOnLinux(string path, out string? problem)
    {
        problem = KindProblem(Linux.StatxAtPath(path, out int error), error, path);
        if (problem is not null || error == Linux.NoSuchFile)
        {
            return null;
        }

        int fd = Linux.Open(path, Linux.OpenReadNoWait);
        if (fd < 0)
        {
            int openError = Marshal.GetLastPInvokeError();
            if (openError == Linux.NoSuchFile)
            {
                return null;
            }

            problem = Marshal.GetPInvokeErrorMessage(openError);
            return null;
        }

        var handle = new SafeFileHandle((IntPtr)fd, ownsHandle: true);
        problem = KindProblem(Linux.StatxOfDescriptor(fd, out error), error, path);
        if (problem is not null)
        {
            handle.Dispose();
            return null;
        }

        return handle;
    }

    private static string? KindProblem(int mode, int error, string path)
    {
        if (error == Linux.NoSuchFile)
        {
            return null;
        }

        if (error is Linux.NoSuchCall or Linux.NotPermitted or Linux.NoStatx)
        {
            // A system without statx, or a sandbox that forbids it: the kind cannot be told, and the open that cannot
            // wait and the capped read still keep a FIFO or a device from hanging or flooding the game.
            return null;
        }

        if (error != 0)
        {
            return Marshal.GetPInvokeErrorMessage(error);
        }

        return (mode & Linux.TypeMask) switch
        {
            Linux.Regular => null,
            Linux.Directory => "a directory, not a file",
            Linux.Fifo => "a FIFO, not a file",
            Linux.CharacterDevice or Linux.BlockDevice => "a device, not a file",
            Linux.Socket => "a socket, not a file",
            _ => "not a regular file",
        };
    }

    /// <summary>The few Linux calls this needs; statx has the same layout on every architecture, unlike stat.</summary>
    private static class Linux
    {
        public const int NotPermitted = 1;
        public const int NoSuchFile = 2;
        public const int NoSuchCall = 38;

        /// <summary>Not an errno: the C library has no statx.</summary>
        public const int NoStatx = -1;
        public const int TypeMask = 0xF000;
        public const int Fifo = 0x1000;
        public const int CharacterDevice = 0x2000;
        public const int Directory = 0x4000;
        public const int BlockDevice = 0x6000;
        public const int Regular = 0x8000;
        public const int Socket = 0xC000;

        /// <summary>O_RDONLY | O_NOCTTY | O_NONBLOCK | O_CLOEXEC: an open that never waits and never takes a terminal.</summary>
        public const int OpenReadNoWait = 0x100 | 0x800 | 0x80000;

        private const int CurrentDirectory = -100;
        private const int EmptyPath = 0x1000;
        private const uint WantType = 0x1;
        private const int StatxBytes = 256;
        private const int ModeOffset = 28;

        /// <summary>The mode of what <paramref name="path"/> names, links followed; <paramref name="error"/> is errno or 0.</summary>
        public static int StatxAtPath(string path, out int error) => Mode(CurrentDirectory, path, 0, out error);

        public static int StatxOfDescriptor(int fd, out int error) => Mode(fd, string.Empty, EmptyPath, out error);

        private static int Mode(int directory, string path, int flags, out int error)
        {
            var buffer = new byte[StatxBytes];
            try
            {
                if (Statx(directory, path, flags, WantType, buffer) != 0)
                {
                    error = Marshal.GetLastPInvokeError();
                    return 0;
                }
            }
            catch (EntryPointNotFoundException)
            {
                error = NoStatx;
                return 0;
            }

            error = 0;
            return MemoryMarshal.Read<ushort>(buffer.AsSpan(ModeOffset));
        }

        [DllImport("libc", EntryPoint = "open", SetLastError = true)]
        public static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
        private static extern int Statx(int directory, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);
    }
}
