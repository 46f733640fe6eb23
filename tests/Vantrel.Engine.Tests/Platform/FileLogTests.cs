/*
 * Checks that a file log survives a file it cannot write: it throws nothing, counts the missed
 * lines and falls back on the console writer. Failure comes from /dev/full, from a path that
 * cannot be opened, or from FillingStream, which can be switched between full and working. The
 * tests then compare the log's MissedLines with the text that reached the file and the console.
 */
using System.Text;
using Vantrel.Engine.Platform;

namespace Vantrel.Engine.Tests.Platform;

public sealed class FileLogTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("vantrel-log-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_log_on_a_full_device_never_throws_says_so_once_and_counts_what_it_missed()
    {
        Assert.True(File.Exists("/dev/full"), "/dev/full is the full disk of this test");
        var console = new StringWriter();
        // With bufferSize 0 each write reaches the device and fails at once, instead of waiting in
        // the stream's buffer.
        using var log = new FileLog(new FileStream("/dev/full", FileMode.Open, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0), "/dev/full", LogLevel.Warning, console);

        foreach (var level in new[] { LogLevel.Debug, LogLevel.Info, LogLevel.Warning, LogLevel.Error, LogLevel.Error })
        {
            log.Write(level, "preferences could not be written: No space left on device");
        }

        // The level limits the console, not the file: all five lines were tried and missed, while
        // only the warning and the two errors were echoed.
        Assert.Equal(5, log.MissedLines);
        var lines = console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines, l => l.Contains("log file /dev/full cannot be written", StringComparison.Ordinal));
        Assert.Equal(3, lines.Count(l => l.Contains("preferences could not be written", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_file_that_can_be_written_again_says_how_many_lines_it_missed_and_keeps_its_lines_whole()
    {
        var disk = new FillingStream();
        var console = new StringWriter();
        using var log = new FileLog(disk, "vantrel.log", LogLevel.Error, console);
        log.Info("before");
        disk.Full = true;
        log.Info("lost one");
        log.Info("lost two");
        disk.Full = false;
        log.Info("after");

        // Whatever the failed writes left behind, everything after them starts a line of its own.
        var lines = Encoding.UTF8.GetString(disk.ToArray()).Split('\n');
        Assert.EndsWith("[info] before", lines[0], StringComparison.Ordinal);
        // The text ends with a newline, so the last piece of the split is empty, "after" is second
        // from the end and the notice third. The notice is written before the first line that
        // succeeds.
        Assert.EndsWith("[warning] 2 log lines could not be written to this file", lines[^3], StringComparison.Ordinal);
        Assert.EndsWith("[info] after", lines[^2], StringComparison.Ordinal);
        Assert.Equal("", lines[^1]);
        Assert.DoesNotContain(lines, l => l.EndsWith("lost one", StringComparison.Ordinal) || l.EndsWith("lost two", StringComparison.Ordinal));
        // The count starts again from zero once the file has been told about the loss.
        Assert.Equal(0, log.MissedLines);
        // Info lines and the file's own warning are below Error, which leaves the one message that
        // the file cannot be written.
        Assert.Single(console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void Lines_still_go_to_standard_error_when_the_file_cannot_be_opened_and_a_closed_standard_error_is_no_crash()
    {
        // A plain file stands where a directory is needed, so the log file cannot be created. This
        // half passes if the constructor, Warning and Dispose do not throw.
        var blocker = Path.Combine(_dir, "plain.txt");
        File.WriteAllText(blocker, "a file where the log's directory would be");
        var log = new FileLog(Path.Combine(blocker, "vantrel.log"));
        log.Warning("still said");
        log.Dispose();

        var gone = new StringWriter();
        // A disposed StringWriter throws when written to, so here both the file and the console
        // fail.
        gone.Dispose();
        using var silent = new FileLog(new FillingStream { Full = true }, "vantrel.log", LogLevel.Debug, gone);
        silent.Error("nowhere to go");
        Assert.Equal(1, silent.MissedLines);
    }

    /// <summary>A disk that fills up: while full, a write stores the first half of its bytes and then fails, as a real full disk does.</summary>
    private sealed class FillingStream : MemoryStream
    {
        public bool Full { get; set; }

        /// <summary>
        /// Sends the span overload through the array one, so Full applies whichever of them the log
        /// calls.
        /// </summary>
        public override void Write(ReadOnlySpan<byte> buffer) => Write(buffer.ToArray(), 0, buffer.Length);

        public override void Write(byte[] buffer, int offset, int count)
        {
            if (Full)
            {
                base.Write(buffer, offset, count / 2);
                throw new IOException("No space left on device");
            }

            base.Write(buffer, offset, count);
        }
    }
}
