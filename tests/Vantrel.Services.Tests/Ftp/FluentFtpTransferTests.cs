/*
 * Tests the FTP client against servers on the loopback address: a shared ordinary one, scripted
 * ones that send chosen replies, one that never answers and one with TLS. Transfers are started
 * and run in the background, so tests call WaitForTransfers before looking at files or the log.
 * The private List helper turns the callback answer of a listing into a plain return value, with
 * null for failure. The FTP server is shared by the tests of this class, so they use different
 * remote directory names; the client, log and local directory are new for each test.
 */
using System.Diagnostics;
using Vantrel.Engine.Platform;
using Vantrel.Services.Ftp;
using Vantrel.TestSupport.Ftp;

namespace Vantrel.Services.Tests.Ftp;

public sealed class FluentFtpTransferTests : IClassFixture<FluentFtpTransferTests.Server>, IDisposable
{
    /// <summary>
    /// The longest a test waits before it fails. It is far above ShortTimeout, so a client that
    /// gives up after its own timeout still finishes within it.
    /// </summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(15);
    private static readonly TimeSpan ShortTimeout = TimeSpan.FromSeconds(1);

    private readonly LoopbackFtpServer _server;
    private readonly string _local = Directory.CreateTempSubdirectory("vantrel-ftp-local-").FullName;
    private readonly MemoryLog _log = new();
    private readonly FluentFtpTransfer _ftp;

    public FluentFtpTransferTests(Server fixture)
    {
        _server = fixture.Ftp;
        _ftp = Client();
    }

    /// <summary>
    /// The class fixture: xUnit creates it once for the class and disposes it after the last test,
    /// so files put on the server outlive a single test.
    /// </summary>
    public sealed class Server : IDisposable
    {
        public LoopbackFtpServer Ftp { get; } = new();

        public void Dispose() => Ftp.Dispose();
    }

    public void Dispose()
    {
        // The client is disposed before the directory its transfers write to is deleted.
        _ftp.Dispose();
        Directory.Delete(_local, recursive: true);
    }

    /// <summary>
    /// The first row puts one more slash between the host and the path, the second none; both must
    /// land in the same kind of place. The segment's length goes into the names (Up1_GP and
    /// Up0_GP), so neither row can pass on the other's file.
    /// </summary>
    [Theory]
    [InlineData("/")]
    [InlineData("")]
    public void An_upload_creates_the_remote_directories_and_stores_the_bytes_under_the_name(string emptySegment)
    {
        var name = $"Up{emptySegment.Length}_GP_Racer_83.456_1_ghost.zt";
        var local = LocalFile(name, [1, 2, 3, 250]);

        _ftp.StartUpload(local, _server.HostUrl + emptySegment + $"Up{emptySegment.Length}_GP/1/" + name, _server.Credentials);

        Assert.True(_ftp.WaitForTransfers(Bound));
        Assert.Equal([1, 2, 3, 250], File.ReadAllBytes(Path.Combine(_server.Root, $"Up{emptySegment.Length}_GP", "1", name)));
        // A clean upload logs nothing at any level.
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_download_lands_complete_under_its_name_and_leaves_no_temporary_file()
    {
        // The cast wraps at 256, so the bytes repeat 0 to 255 and a shifted or missing block would
        // show in the comparison.
        var bytes = Enumerable.Range(0, 70_000).Select(i => (byte)i).ToArray();
        _server.PutFile("Down_GP/0/Down_GP_Kim_90_0_ghost.zt", bytes);
        var target = Path.Combine(_local, "Down_GP_Kim_90_0_ghost.zt");

        _ftp.StartDownload(_server.HostUrl + "/Down_GP/0/Down_GP_Kim_90_0_ghost.zt", target, _server.Credentials);

        Assert.True(_ftp.WaitForTransfers(Bound));
        Assert.Equal(bytes, File.ReadAllBytes(target));
        // The target is the sole file in the directory, which proves that no temporary file stayed
        // behind.
        Assert.Equal([target], Directory.GetFiles(_local));
    }

    [Fact]
    public void A_download_never_overwrites_a_local_file()
    {
        _server.PutFile("Keep_GP/0/Keep_GP_Kim_90_0_ghost.zt", [9, 9, 9]);
        // The local file exists with other content before the download starts; its single byte
        // must survive, with no second file beside it.
        var target = LocalFile("Keep_GP_Kim_90_0_ghost.zt", [1]);

        _ftp.StartDownload(_server.HostUrl + "/Keep_GP/0/Keep_GP_Kim_90_0_ghost.zt", target, _server.Credentials);

        Assert.True(_ftp.WaitForTransfers(Bound));
        Assert.Equal([1], File.ReadAllBytes(target));
        Assert.Single(Directory.GetFiles(_local));
    }

    [Fact]
    public void A_download_larger_than_any_ghost_leaves_no_file_at_all()
    {
        _server.PutFile("Big_GP/0/Big_GP_Kim_90_0_ghost.zt", new byte[200_000]);
        // The file is four times this client's limit of 50,000 bytes. Going over it must remove
        // what had already arrived and log a warning that names the file.
        using var capped = new FluentFtpTransfer(FtpAccount.None, new FtpTransferOptions { Timeout = ShortTimeout, MaxDownloadBytes = 50_000 }, _log);

        capped.StartDownload(_server.HostUrl + "/Big_GP/0/Big_GP_Kim_90_0_ghost.zt", Path.Combine(_local, "Big_GP_Kim_90_0_ghost.zt"), _server.Credentials);

        Assert.True(capped.WaitForTransfers(Bound));
        Assert.Empty(Directory.GetFiles(_local));
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("Big_GP", StringComparison.Ordinal));
    }

    [Fact]
    public void The_listing_gives_the_names_in_the_servers_order_and_an_empty_or_missing_directory_none()
    {
        // The names are deliberately out of alphabetical order, so a client that sorted them would
        // fail.
        _server.ScriptListing("List_GP/2", ["c_GP_x", "a_GP_y", "b_GP_z"]);
        Directory.CreateDirectory(Path.Combine(_server.Root, "Empty_GP", "2"));

        Assert.Equal(["c_GP_x", "a_GP_y", "b_GP_z"], List(_ftp, _server.ListUrl + "List_GP/2/", _server.Credentials));
        // A failed listing answers null, which the fallback turns into one name so that
        // Assert.Empty fails. An empty and a missing directory must both answer an empty list,
        // without a warning.
        Assert.Empty(List(_ftp, _server.ListUrl + "Empty_GP/2/", _server.Credentials) ?? ["failed"]);
        Assert.Empty(List(_ftp, _server.ListUrl + "Missing_GP/2/", _server.Credentials) ?? ["failed"]);
        Assert.Empty(_log.AtLeast(LogLevel.Warning));
    }

    [Fact]
    public void The_listing_returns_at_once_prepares_the_names_in_the_background_and_answers_once_through_the_post()
    {
        using var scripted = new ScriptedFtpServer { HoldListing = true, Listing = ["b_GP_2", "a_GP_1"] };
        var posted = new List<Action>();
        // This client hands its answer to the given function instead of calling back directly. The
        // list is locked because the function may run on a background thread.
        using var ftp = new FluentFtpTransfer(FtpAccount.None, new FtpTransferOptions { Timeout = Bound }, _log, a =>
        {
            lock (posted)
            {
                posted.Add(a);
            }
        });
        int? preparedOn = null;
        var answers = new List<string[]?>();

        // The first function prepares the names and notes its thread; the second receives the
        // prepared result. The server sends b before a, so the sorted answer proves that the
        // preparation ran.
        ftp.ListNames(scripted.ListUrl + "Any_GP/0/", scripted.Credentials, names =>
        {
            preparedOn = Environment.CurrentManagedThreadId;
            return names.Order(StringComparer.Ordinal).ToArray();
        }, answers.Add);

        // Back at once, while the server still holds the listing.
        Assert.True(SpinWait.SpinUntil(() => scripted.Listings == 1, Bound));
        Assert.Empty(answers);
        scripted.ReleaseListing();

        Assert.True(ftp.WaitForTransfers(Bound));
        Assert.Empty(answers); // the answer waits for whoever runs what was posted
        Assert.NotEqual(Environment.CurrentManagedThreadId, preparedOn);
        // Assert.Single returns the one posted action, which is then run here. Only this puts the
        // answer in the list.
        Assert.Single(posted)();
        Assert.Equal([["a_GP_1", "b_GP_2"]], answers);
    }

    [Fact]
    public void A_listing_longer_than_the_limit_keeps_its_first_names_and_says_so()
    {
        // 25 names against a limit of 10: P0 to P9 are kept in order, and the answer is a
        // shortened list, not a failure.
        using var scripted = new ScriptedFtpServer { Listing = [.. Enumerable.Range(0, 25).Select(i => $"Long_GP_P{i}_90_0_ghost.zt"), ""] };
        using var ftp = new FluentFtpTransfer(FtpAccount.None, new FtpTransferOptions { Timeout = Bound, MaxListedNames = 10 }, _log);

        Assert.Equal(Enumerable.Range(0, 10).Select(i => $"Long_GP_P{i}_90_0_ghost.zt"), List(ftp, scripted.ListUrl + "Long_GP/0/", scripted.Credentials));
        Assert.Contains(_log.AtLeast(LogLevel.Warning), l => l.Contains("more than 10 names", StringComparison.Ordinal));
    }

    /// <summary>
    /// Faults of a download that a server can make: only the transfer-complete reply, and the whole length when the
    /// server tells it, make a file.
    /// </summary>
    public static TheoryData<string, string?, int?, string?, bool> Downloads => new()
    {
        { "no size, cut short, then a failure reply", "550 SIZE not allowed.", 5, "426 Connection closed; transfer aborted.", false },
        { "no size, cut short, then silence", "502 Not implemented.", 5, null, false },
        { "no size, whole file, then silence", "502 Not implemented.", null, null, false },
        { "size told, cut short, then a complete reply", null, 5, "226 Transfer complete.", false },
        { "size larger than what came, then a complete reply", "213 4000", null, "226 Transfer complete.", false },
        { "whole file, then a failure reply", null, null, "451 Local error in processing.", false },
        { "no size, whole file, then a complete reply", "550 SIZE not allowed.", null, "226 Transfer complete.", true },
        { "size told, whole file, then a complete reply", null, null, "226 Transfer complete.", true },
    };

    /// <summary>
    /// In the rows, a null sizeReply leaves the server's own size answer, a null sendOnly sends the
    /// whole file and a null afterData means silence after the data. For example, "213 4000"
    /// promises 4000 bytes but 3000 come, so the file is dropped despite the 226 reply. With no
    /// size told, the 226 reply alone decides.
    /// </summary>
    [Theory]
    [MemberData(nameof(Downloads))]
    public void A_download_counts_only_after_the_servers_complete_reply_and_at_the_length_it_told(
        string what, string? sizeReply, int? sendOnly, string? afterData, bool kept)
    {
        var bytes = Enumerable.Range(0, 3000).Select(i => (byte)(i * 7)).ToArray();
        using var scripted = new ScriptedFtpServer { SizeReply = sizeReply, SendOnly = sendOnly, AfterData = afterData };
        scripted.PutFile("Cut_GP/0/Cut_GP_Kim_90_0_ghost.zt", bytes);
        var target = Path.Combine(_local, "Cut_GP_Kim_90_0_ghost.zt");

        _ftp.StartDownload(scripted.HostUrl + "/Cut_GP/0/Cut_GP_Kim_90_0_ghost.zt", target, scripted.Credentials);

        // The row's description is the failure message. Rows that end in silence finish through
        // the client's one-second timeout.
        Assert.True(_ftp.WaitForTransfers(Bound), what);
        if (kept)
        {
            Assert.Equal(bytes, File.ReadAllBytes(target));
            Assert.Empty(_log.AtLeast(LogLevel.Warning));
        }
        else
        {
            // The directory must be empty, so neither the target nor a partial file under another
            // name may remain.
            Assert.Empty(Directory.GetFiles(_local));
            Assert.Contains(_log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("Cut_GP", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_wrong_password_gives_no_listing_no_transfer_and_a_log_line_without_the_password()
    {
        // The wrong password begins with the right one, so the search of the log below catches
        // either of them.
        var wrong = new System.Net.NetworkCredential(_server.User, _server.Password + "-wrong");
        _server.ScriptListing("Auth_GP/0", ["Auth_GP_Kim_1_0_ghost.zt"]);
        var local = LocalFile("Auth_GP_Racer_1_0_ghost.zt", [5]);

        // Null means that the listing failed; an empty list would wrongly say that the directory
        // has no files.
        Assert.Null(List(_ftp, _server.ListUrl + "Auth_GP/0/", wrong));
        _ftp.StartUpload(local, _server.HostUrl + "/Auth_GP/0/Auth_GP_Racer_1_0_ghost.zt", wrong);
        _ftp.StartDownload(_server.HostUrl + "/Auth_GP/0/Auth_GP_Kim_1_0_ghost.zt", Path.Combine(_local, "Auth_GP_Kim_1_0_ghost.zt"), wrong);

        Assert.True(_ftp.WaitForTransfers(Bound));
        Assert.False(File.Exists(Path.Combine(_server.Root, "Auth_GP", "0", "Auth_GP_Racer_1_0_ghost.zt")));
        Assert.Equal([local], Directory.GetFiles(_local));
        // One warning each for the listing, the upload and the download.
        Assert.Equal(3, _log.AtLeast(LogLevel.Warning).Count());
        Assert.DoesNotContain(_log.Lines, l => l.Message.Contains(_server.Password, StringComparison.Ordinal));
    }

    [Fact]
    public void A_stopped_server_gives_no_listing_and_a_log_line()
    {
        int port = ClosedPort.Find();

        Assert.Null(List(_ftp, $"ftp://127.0.0.1:{port}/Stop_GP/0/", _server.Credentials));
        // This address also carries a user name and a double slash, and the warning must still
        // name the host and port.
        _ftp.StartUpload(LocalFile("Stop_GP_Racer_1_0_ghost.zt", [1]), $"ftp://racer@127.0.0.1:{port}//Stop_GP/0/x", _server.Credentials);

        Assert.True(_ftp.WaitForTransfers(Bound));
        Assert.Equal(2, _log.AtLeast(LogLevel.Warning).Count(m => m.Contains($"127.0.0.1:{port}", StringComparison.Ordinal)));
    }

    [Fact]
    public void Against_a_server_that_never_answers_transfers_return_at_once_and_the_listing_after_its_timeout()
    {
        using var stalled = new StalledServer();
        using var ftp = Client();

        ftp.StartUpload(LocalFile("Stall_GP_Racer_1_0_ghost.zt", [1]), stalled.HostUrl + "/Stall_GP/0/Stall_GP_Racer_1_0_ghost.zt", _server.Credentials);
        ftp.StartDownload(stalled.HostUrl + "/Stall_GP/0/Stall_GP_Kim_1_0_ghost.zt", Path.Combine(_local, "Stall_GP_Kim_1_0_ghost.zt"), _server.Credentials);

        // Both calls came back while their transfers still wait for the silent server.
        Assert.Equal(2, ftp.TransfersInFlight);

        var watch = Stopwatch.StartNew();
        Assert.Null(List(ftp, stalled.ListUrl + "Stall_GP/0/", _server.Credentials));
        // The lower bound shows that the client really waited for its timeout; 50 ms are allowed
        // for timer inaccuracy, so anything from 0.95 s to 15 s passes.
        Assert.InRange(watch.Elapsed, ShortTimeout - TimeSpan.FromMilliseconds(50), Bound);

        Assert.True(ftp.WaitForTransfers(Bound));
        Assert.Equal(0, ftp.TransfersInFlight);
        Assert.Equal(3, _log.AtLeast(LogLevel.Warning).Count());
        // At least one connection for each of the three operations; a client may connect more
        // often.
        Assert.True(stalled.Accepted >= 3);
        // The file left is the upload's source; the failed download added none.
        Assert.Single(Directory.GetFiles(_local));
    }

    [Fact]
    public void Explicit_tls_is_required_when_set_and_an_untrusted_certificate_is_refused()
    {
        var pem = Path.Combine(_local, "server.pem");
        SelfSignedCertificate.WritePem(pem);
        using var tlsServer = new LoopbackFtpServer(pem);
        tlsServer.ScriptListing("Tls_GP/0", ["Tls_GP_Kim_1_0_ghost.zt"]);
        using var tls = new FluentFtpTransfer(FtpAccount.None, new FtpTransferOptions { UseTls = true, Timeout = ShortTimeout }, _log);
        // Both servers offer the same listing, so a null answer comes from the refused connection
        // or login and not from a missing directory.
        _server.ScriptListing("Tls_GP/0", ["Tls_GP_Kim_1_0_ghost.zt"]);

        // The plain server cannot do TLS, and the TLS server's certificate is trusted by nobody.
        Assert.Null(List(tls, _server.ListUrl + "Tls_GP/0/", _server.Credentials));
        Assert.Null(List(tls, tlsServer.ListUrl + "Tls_GP/0/", tlsServer.Credentials));
        // Without TLS the TLS server refuses the login.
        Assert.Null(List(_ftp, tlsServer.ListUrl + "Tls_GP/0/", tlsServer.Credentials));
        // List waits for each answer, so the warnings stand in the order of the calls: first the
        // plain server that refuses AUTH TLS, then the untrusted certificate, then the refused
        // login.
        var lines = _log.AtLeast(LogLevel.Warning).ToArray();
        Assert.Equal(3, lines.Length);
        Assert.Contains("AUTH TLS", lines[0], StringComparison.Ordinal);
        Assert.Contains("certificate", lines[1], StringComparison.Ordinal);
    }

    [Fact]
    public void The_account_prints_without_its_password()
    {
        // The password is also absent from the two addresses, so it could reach the text only
        // through its own field.
        var account = new FtpAccount("ftp://kim@h/", "ftp://h/", "kim", "hunter2");
        Assert.DoesNotContain("hunter2", account.ToString(), StringComparison.Ordinal);
        Assert.Contains("kim", account.ToString(), StringComparison.Ordinal);
    }

    /// <summary>The listing's answer, waited for: the clients here answer on the thread that finished the listing.</summary>
    private static IReadOnlyList<string>? List(FluentFtpTransfer ftp, string url, System.Net.NetworkCredential credentials)
    {
        // Works only for clients made without a post function; with one, the answer would sit
        // unrun and the wait would fail after Bound. SetResult throws on a second call, so a
        // repeated answer does not pass as a normal one.
        var answer = new TaskCompletionSource<IReadOnlyList<string>?>();
        ftp.ListNames(url, credentials, names => names, answer.SetResult);
        Assert.True(answer.Task.Wait(Bound), "the listing answers");
        return answer.Task.Result;
    }

    private FluentFtpTransfer Client() => new(FtpAccount.None, new FtpTransferOptions { Timeout = ShortTimeout }, _log);

    /// <summary>
    /// Writes into the directory whose files the tests count, so a source file made here has to be
    /// included in those counts.
    /// </summary>
    private string LocalFile(string name, byte[] bytes)
    {
        var path = Path.Combine(_local, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }
}
