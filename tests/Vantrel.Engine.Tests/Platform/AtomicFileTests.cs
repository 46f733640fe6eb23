/*
 * Checks on a real temporary directory that an atomic write leaves just the finished file, and
 * that flushing a directory answers with true or false.
 */
using Vantrel.Engine.Platform;

namespace Vantrel.Engine.Tests.Platform;

public sealed class AtomicFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("vantrel-atomic-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_write_replaces_the_file_whole_and_leaves_no_temporary_behind()
    {
        string path = Path.Combine(_dir, "a.json");
        // The longer content goes first, so bytes left over from it would show up behind "short".
        AtomicFile.WriteAllBytes(path, "a much longer first content"u8);
        AtomicFile.WriteAllBytes(path, "short"u8);

        Assert.Equal("short", File.ReadAllText(path));
        Assert.Equal(["a.json"], Directory.GetFiles(_dir).Select(Path.GetFileName));
    }

    [Fact]
    public void A_directory_is_flushed_and_a_missing_one_is_reported_without_throwing()
    {
        Assert.True(DirectorySync.Flush(_dir));
        // The answer for a missing directory is checked on systems other than Windows alone.
        if (!OperatingSystem.IsWindows())
        {
            Assert.False(DirectorySync.Flush(Path.Combine(_dir, "missing")));
        }
    }
}
