using Vantrel.TestSupport.Files;

namespace Vantrel.Game.Tests.Support;

/// <summary>
/// A directory in which no file can be made, even by root: the immutable attribute of ext4 and most Linux file
/// systems (chattr +i). The files already in it stay readable and in place, which is what a write that fails on a
/// real machine (a full disk, a read-only mount) leaves. Taken off again at the end.
/// </summary>
internal sealed class Sealed_Directory : IDisposable
{
    private readonly string _path;

    public Sealed_Directory(string path)
    {
        _path = path;
        var (code, output) = Chattr("+i", path);
        Assert.True(code == 0, "chattr +i failed: " + output);
    }

    /// <summary>Why no directory can be sealed here, or null when it can.</summary>
    public static string? Unavailable()
    {
        if (!OperatingSystem.IsLinux() || !NonRegularFiles.RunningAsRoot)
        {
            return "sealing a directory (chattr +i) needs root on Linux";
        }

        var probe = Directory.CreateTempSubdirectory("vantrel-sealed-").FullName;
        try
        {
            var (code, output) = Chattr("+i", probe);
            if (code != 0)
            {
                return "this file system cannot seal a directory: " + output.Trim();
            }

            Chattr("-i", probe);
            return null;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return "chattr cannot be run: " + e.Message;
        }
        finally
        {
            Directory.Delete(probe);
        }
    }

    public void Dispose() => Chattr("-i", _path);

    private static (int Code, string Output) Chattr(string flag, string path) => Full_Disk.Run("chattr", [flag, path]);
}

/// <summary>A test that needs a directory no file can be made in: skipped, with the reason, where none can be sealed.</summary>
internal sealed class SealedDirectoryFactAttribute : FactAttribute
{
    public SealedDirectoryFactAttribute()
    {
        if (Sealed_Directory.Unavailable() is { } reason)
        {
            Skip = reason;
        }
    }
}
