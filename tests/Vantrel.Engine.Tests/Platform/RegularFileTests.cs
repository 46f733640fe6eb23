/*
 * Checks that reading by path gives bytes for a regular file of at most 8 bytes, directly or
 * through a link, and otherwise no bytes and a reason. Make puts one kind of thing in a temporary
 * directory and returns its path, and the theory compares the outcome with the row in Paths. A
 * read that opened the fifo would block for want of a writer, so a hang here is a failure too.
 */
using System.Net.Sockets;
using Vantrel.Engine.Platform;
using Vantrel.TestSupport.Files;

namespace Vantrel.Engine.Tests.Platform;

public sealed class RegularFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("vantrel-regular-").FullName;
    private Socket? _socket;

    public void Dispose()
    {
        // Closed before the directory is deleted, because its file lives there.
        _socket?.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>What may sit at a path the game reads, and what reading it gives: the bytes, or no bytes and why (null: missing).</summary>
    public static TheoryData<string, string?, string?> Paths() => new()
    {
        { "file", "ghost", null },
        { "empty file", "", null },
        { "link to a file", "ghost", null },
        { "missing", null, null },
        { "fifo", null, "FIFO" },
        { "link to a fifo", null, "FIFO" },
        { "directory", null, "directory" },
        { "socket", null, "socket" },
        { "/dev/zero", null, "device" },
        { "/dev/null", null, "device" },
        { "file over the cap", null, "larger than 8 bytes" },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void Only_a_regular_file_within_the_cap_is_read_and_nothing_else_is_opened_or_waited_for(string kind, string? content, string? problem)
    {
        var path = Make(kind);

        var bytes = RegularFile.ReadAllBytes(path, maxBytes: 8, out string? said);

        // Keeps null apart from an empty array: an empty file must give "", not null.
        Assert.Equal(content, bytes is null ? null : System.Text.Encoding.UTF8.GetString(bytes));
        if (problem is null)
        {
            // A missing file also ends here: no bytes, but no complaint either.
            Assert.Null(said);
        }
        else
        {
            Assert.Contains(problem, said, StringComparison.Ordinal);
        }
    }

    private string Make(string kind)
    {
        var path = Path.Combine(_dir, "thing");
        switch (kind)
        {
            case "file":
                File.WriteAllText(path, "ghost");
                break;
            case "empty file":
                File.WriteAllText(path, "");
                break;
            case "file over the cap":
                // Nine bytes, one over the cap of 8.
                File.WriteAllText(path, "nine byte");
                break;
            case "link to a file":
                File.WriteAllText(path + ".real", "ghost");
                File.CreateSymbolicLink(path, path + ".real");
                break;
            case "fifo":
                NonRegularFiles.MakeFifo(path);
                break;
            case "link to a fifo":
                // The link gets the tested path and the fifo another name, so the link has to be
                // followed to learn what it leads to.
                NonRegularFiles.MakeFifo(path + ".real");
                File.CreateSymbolicLink(path, path + ".real");
                break;
            case "directory":
                Directory.CreateDirectory(path);
                break;
            case "socket":
                // Open for the whole test: a bound socket's file goes when the socket closes.
                _socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                _socket.Bind(new UnixDomainSocketEndPoint(path));
                break;
            case "missing":
                break;
            default:
                // Device rows use their own path as the kind. A misspelt kind would also be taken
                // as a path, so a new kind needs a case above.
                return kind;
        }

        return path;
    }
}
