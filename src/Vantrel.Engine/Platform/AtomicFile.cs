using System.Security.Cryptography;

namespace Vantrel.Engine.Platform;

/// <summary>
/// Whole-file writes that a crash never leaves half done: the bytes go to a temporary file in the same directory,
/// are flushed to disk and then renamed over the target, and the directory is flushed so the rename is on disk too.
/// Temporary names start with "." and hold nothing of the target's name, so no listing of game files ever takes one for a record or a ghost.
/// </summary>
public static class AtomicFile
{
    public const string TemporaryPrefix = ".tmp-";

    /// <param name="unixMode">The file's permissions where the system has them, set as it is created (0600 for a secret).</param>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, UnixFileMode? unixMode = null)
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(directory);
        var temporary = Path.Combine(directory, TemporaryPrefix + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8)));
        try
        {
            var open = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None, BufferSize = 1 };
            if (unixMode is { } mode && !OperatingSystem.IsWindows())
            {
                open.UnixCreateMode = mode;
            }

            using (var stream = new FileStream(temporary, open))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            FileSteps.Passed("written " + temporary);
            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }

        DirectorySync.Flush(directory);
        FileSteps.Passed("renamed to " + path);
    }

    /// <summary>True for names this class gives its temporary files.</summary>
    public static bool IsTemporaryName(string fileName) => Path.GetFileName(fileName).StartsWith(TemporaryPrefix, StringComparison.Ordinal);

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left behind; every listing ignores temporary names.
        }
    }
}
