using System.Diagnostics;
using System.Globalization;
using Vantrel.TestSupport.Files;

namespace Vantrel.Game.Tests.Support;

/// <summary>
/// A small in-memory file system (tmpfs) mounted in a temporary directory and filled to the last byte: a real full
/// disk. Mounting takes root with the right to mount, so tests that need it skip, with the reason, everywhere else.
/// </summary>
internal sealed class Full_Disk : IDisposable
{
    private const int SysAdminCapability = 21;

    public Full_Disk()
    {
        Path = Directory.CreateTempSubdirectory("vantrel-full-").FullName;
        var (code, output) = Run("mount", ["-t", "tmpfs", "-o", "size=64k", "tmpfs", Path]);
        Assert.True(code == 0, "mount failed: " + output);
        using var filler = new FileStream(System.IO.Path.Combine(Path, "filler"), FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0);
        var block = new byte[4096];
        try
        {
            while (true)
            {
                filler.Write(block);
            }
        }
        catch (IOException)
        {
            // Full: that is the point.
        }
    }

    /// <summary>The mounted, full directory.</summary>
    public string Path { get; }

    /// <summary>Why no full disk can be made here, or null when it can.</summary>
    public static string? Unavailable()
    {
        if (!OperatingSystem.IsLinux() || !NonRegularFiles.RunningAsRoot)
        {
            return "a real full disk needs a tmpfs mount, which needs root on Linux";
        }

        var effective = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("CapEff:", StringComparison.Ordinal));
        if (effective is null || (ulong.Parse(effective[7..].Trim(), NumberStyles.HexNumber, CultureInfo.InvariantCulture) & (1UL << SysAdminCapability)) == 0)
        {
            return "a real full disk needs a tmpfs mount, and this root may not mount (no CAP_SYS_ADMIN)";
        }

        return null;
    }

    /// <summary>Runs a program as the tests' own user; its exit code and everything it printed on standard error.</summary>
    public static (int ExitCode, string Stderr) Run(string program, IEnumerable<string> args)
    {
        using var process = Process.Start(new ProcessStartInfo(program, args) { RedirectStandardOutput = true, RedirectStandardError = true })!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"{program} did not end within two minutes");
        }

        _ = stdout.Result;
        return (process.ExitCode, stderr.Result);
    }

    public void Dispose()
    {
        Run("umount", [Path]);
        Directory.Delete(Path, recursive: true);
    }
}

/// <summary>A test on a real full disk: skipped, with the reason, where no tmpfs can be mounted.</summary>
internal sealed class FullDiskFactAttribute : FactAttribute
{
    public FullDiskFactAttribute()
    {
        if (Full_Disk.Unavailable() is { } reason)
        {
            Skip = reason;
        }
    }
}
