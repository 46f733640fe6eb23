using System.Diagnostics;

namespace Vantrel.Game.Tests.Support;

/// <summary>
/// A file system of its own that a test can fill: a small tmpfs mounted on a temporary directory. Mounting needs
/// root; <see cref="SmallDiskFactAttribute"/> skips the test, saying so, where it cannot be done.
/// </summary>
internal sealed class Small_Disk : IDisposable
{
    private static readonly Lazy<string?> Mount_Problem = new(() =>
    {
        try
        {
            using var probe = new Small_Disk(64 * 1024);
            return null;
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return e.Message;
        }
    });

    public Small_Disk(long bytes)
    {
        Root = Directory.CreateTempSubdirectory("vantrel-small-disk-").FullName;
        if (!OperatingSystem.IsLinux() || !Environment.IsPrivilegedProcess)
        {
            Directory.Delete(Root);
            throw new InvalidOperationException("a small disk is a tmpfs mount, which needs root on Linux");
        }

        try
        {
            Run("mount", "-t", "tmpfs", "-o", $"size={bytes}", "tmpfs", Root);
        }
        catch
        {
            Directory.Delete(Root);
            throw;
        }
    }

    /// <summary>Why a small disk cannot be mounted here, or null when it can.</summary>
    public static string? Problem => Mount_Problem.Value;

    public string Root { get; }

    public long Free => new DriveInfo(Root).AvailableFreeSpace;

    /// <summary>Fills the disk with one file until only <paramref name="bytes"/> are left.</summary>
    public void Fill_Leaving(long bytes)
    {
        long fill = Free - bytes;
        using var filler = new FileStream(Path.Combine(Root, "filler"), FileMode.CreateNew, FileAccess.Write);
        var block = new byte[64 * 1024];
        for (long written = 0; written < fill; written += block.Length)
        {
            filler.Write(block, 0, (int)Math.Min(block.Length, fill - written));
        }
    }

    public void Dispose()
    {
        Run("umount", "-l", Root);
        Directory.Delete(Root);
    }

    private static void Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start)!;
        string error = process.StandardError.ReadToEnd();
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{program} {string.Join(' ', args)}: {error.Trim()}");
        }
    }
}

/// <summary>A test on a disk it fills: skipped, saying why, where no small disk can be mounted.</summary>
public sealed class SmallDiskFactAttribute : FactAttribute
{
    public SmallDiskFactAttribute()
    {
        if (Small_Disk.Problem is { } problem)
        {
            Skip = "no small disk to fill: " + problem;
        }
    }
}
