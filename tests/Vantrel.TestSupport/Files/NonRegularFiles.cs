using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Vantrel.TestSupport.Files;

/// <summary>Things in the file system that are not regular files, and who the tests run as.</summary>
public static class NonRegularFiles
{
    /// <summary>Makes a FIFO at <paramref name="path"/>: opening it for reading waits until a writer opens it.</summary>
    public static void MakeFifo(string path)
    {
        if (Mkfifo(path, 0x1B6) != 0)
        {
            throw new IOException($"mkfifo {path}: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}");
        }
    }

    /// <summary>The type of what <paramref name="path"/> names, links followed, as stat(1) says it ("fifo", "directory" ...).</summary>
    public static string KindOf(string path)
    {
        using var stat = Process.Start(new ProcessStartInfo("stat", ["-L", "-c", "%F", path]) { RedirectStandardOutput = true })!;
        string kind = stat.StandardOutput.ReadToEnd().Trim();
        stat.WaitForExit();
        return kind;
    }

    /// <summary>True when the tests run as root, for whom file modes do not stop a read or a write.</summary>
    public static bool RunningAsRoot => Geteuid() == 0;

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int Mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int mode);

    [DllImport("libc", EntryPoint = "geteuid")]
    private static extern uint Geteuid();
}
