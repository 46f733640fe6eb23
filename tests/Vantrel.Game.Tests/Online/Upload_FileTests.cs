/*
 * Checks what Upload_File's uploads, downloads and listings leave on the server, on disk and in
 * the log, both when they succeed and when they are refused or fail. The tests share one loopback
 * server through the class fixture, while xUnit builds a new instance, with its own host and FTP
 * client, for each case. Select writes the track and class to static settings from which
 * directories are derived, so it comes before LocalGhost, Listing or a transfer. Transfers end in
 * the background and are awaited with WaitForTransfers; a listing's answer also needs frames to
 * run, which Run_Until provides.
 */
using System.Diagnostics;
using Vantrel.Engine.Platform;
using Vantrel.Game.Ghost;
using Vantrel.Game.Online;
using Vantrel.Game.State;
using Vantrel.Game.Tests.Support;
using Vantrel.Services.Ftp;
using Vantrel.TestSupport.Ftp;

namespace Vantrel.Game.Tests.Online;

/// <summary>
/// Files on the shared server outlive a test, so each test keeps to its own track; otherwise a
/// check that a track's directory is absent could fail because of another test's upload.
/// </summary>
public sealed class Upload_FileTests : IClassFixture<Upload_FileTests.Server>, IDisposable
{
    /// <summary>
    /// Has to stay well above the client timeouts used here (10, 5 and 2 seconds), so that a
    /// transfer can give up by itself before the test does.
    /// </summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(45);

    private readonly LoopbackFtpServer _server;
    private readonly GameTestHost _host = new();
    /// <summary>
    /// Not readonly, because ReRegister swaps in a client with another address, password or
    /// timeout.
    /// </summary>
    private FluentFtpTransfer _ftp;

    public Upload_FileTests(Server fixture)
    {
        _server = fixture.Ftp;
        _ftp = Register(_server.HostUrl, _server.ListUrl, _server.Password, TimeSpan.FromSeconds(10));
    }

    public sealed class Server : IDisposable
    {
        public LoopbackFtpServer Ftp { get; } = new();

        public void Dispose() => Ftp.Dispose();
    }

    private MemoryLog Log => _host.Host.MemoryLog!;

    public void Dispose()
    {
        // The client goes first, while the host it was registered with still exists.
        _ftp.Dispose();
        _host.Dispose();
    }

    [Theory]
    [InlineData("83.456")]
    [InlineData("83,456")]
    public void An_upload_lands_in_the_track_and_class_directory_under_its_exact_name(string time)
    {
        Select("Netherlands_GP", 1);
        // The time is pasted in as given, so a point and a comma as decimal separator must both
        // reach the server unchanged.
        var name = $"Netherlands_GP_Racer_{time}_1_ghost.zt";
        var local = LocalGhost(name, [7, 0, 7]);

        new Upload_File { upload_file_path = local }.Start_Upload();

        Assert.True(_ftp.WaitForTransfers(Bound));
        Assert.Equal([7, 0, 7], File.ReadAllBytes(Path.Combine(_server.Root, "Netherlands_GP", "1", name)));
        Assert.Empty(Log.AtLeast(LogLevel.Warning));
    }

    [Fact]
    public void Uploading_a_missing_file_logs_File_not_exist_and_sends_nothing()
    {
        Select("Russia_GP", 0);

        new Upload_File { upload_file_path = Path.Combine(_host.DataDirectory, "Russia_GP", "0", "Russia_GP_Racer_70_0_ghost.zt") }.Start_Upload();

        // No wait is needed before this check: a missing file is refused within the call, so
        // nothing is ever in flight.
        Assert.Equal(0, _ftp.TransfersInFlight);
        Assert.Contains((LogLevel.Error, "File not exist"), Log.Lines);
        Assert.False(Directory.Exists(Path.Combine(_server.Root, "Russia_GP")));
    }

    [SealedDirectoryFact]
    public void A_fast_runs_copy_that_cannot_be_written_is_not_sent_and_an_older_copy_under_its_name_is_not_sent_either()
    {
        Select("Finnland_GP", 0);
        // Composed from the same track, player, time and class as the run below, so the older file
        // sits at the very path the new copy would take.
        var older = LocalGhost(Ghost_File_Name.Compose("Finnland_GP", Player_Settings.Current_Player_Name, 70f, 0), [1, 2, 3]);

        using (new Sealed_Directory(GhostDirectory()))
        {
            Ghost_Upload.Upload_Ghost(new Vantrel.Game.Ghost.Ghost(), "Finnland_GP", 70f, new byte[] { 9, 9, 9 }, new Upload_File());
            // Draining inside the using block forces the write to be tried while the directory is
            // sealed; later it could succeed and be uploaded.
            _host.Engine.Writer.Drain();
        }

        Assert.True(_ftp.WaitForTransfers(Bound));
        Assert.False(Directory.Exists(Path.Combine(_server.Root, "Finnland_GP")));
        Assert.Equal([1, 2, 3], File.ReadAllBytes(older));
        Assert.Contains(Log.AtLeast(LogLevel.Warning), m => m.StartsWith($"ghost {older} not saved", StringComparison.Ordinal));
        Assert.DoesNotContain((LogLevel.Error, "File not exist"), Log.Lines);
    }

    [Fact]
    public void The_listing_keeps_only_GP_names_in_the_servers_order_and_gives_nothing_for_none()
    {
        Select("Austria_GP", 2);
        _server.ScriptListing("Austria_GP/2", ["Austria_GP_Zoe_99_2_ghost.zt", "readme.txt", "Austria_GP_Al_80,5_2_ghost.zt", "notes"]);
        _server.ScriptListing("Austria_GP/1", ["readme.txt", "other"]);

        // Zoe's 99 comes before Al's 80,5, so sorting by time or by name would fail here.
        Assert.Equal(["Austria_GP_Zoe_99_2_ghost.zt", "Austria_GP_Al_80,5_2_ghost.zt"], Listing() ?? []);

        Player_Settings.Mode_Count = 1;
        // Class 1 lists only names that are filtered out, and class 0 has no listing prepared;
        // both answer null, not an empty array.
        Assert.Null(Listing());
        Player_Settings.Mode_Count = 0;
        Assert.Null(Listing());
    }

    [Fact]
    public void A_download_lands_in_the_ghost_directory_under_its_bare_name_and_never_overwrites()
    {
        Select("Italy_GP", 2);
        _server.PutFile("Italy_GP/2/Italy_GP_Kim_70_2_ghost.zt", [1, 1]);
        // A decoy one level up: if the "../" in the requested name were followed on the server,
        // the download would hold three sixes instead of two ones.
        _server.PutFile("Italy_GP/Italy_GP_Kim_70_2_ghost.zt", [6, 6, 6]);
        _server.PutFile("Italy_GP/2/Italy_GP_Sam_75_2_ghost.zt", [2, 2]);
        var ghosts = GhostDirectory();
        // Differs from the server's bytes under the same name, so an overwrite would show as 2, 2
        // instead of 9.
        var own = LocalGhost("Italy_GP_Sam_75_2_ghost.zt", [9]);

        new Upload_File { download_file_path = "../Italy_GP_Kim_70_2_ghost.zt" }.DownloadFile();
        new Upload_File { download_file_path = "Italy_GP_Sam_75_2_ghost.zt" }.DownloadFile();

        Assert.True(_ftp.WaitForTransfers(Bound));
        Assert.Equal([1, 1], File.ReadAllBytes(Path.Combine(ghosts, "Italy_GP_Kim_70_2_ghost.zt")));
        Assert.Equal([9], File.ReadAllBytes(own));
        Assert.Equal(["Italy_GP_Kim_70_2_ghost.zt", "Italy_GP_Sam_75_2_ghost.zt"], Directory.GetFiles(ghosts).Select(Path.GetFileName).Order());
        Assert.False(File.Exists(Path.Combine(_host.DataDirectory, "Italy_GP", "Italy_GP_Kim_70_2_ghost.zt")));
    }

    [Fact]
    public void Hostile_listed_names_leave_nothing_outside_the_ghost_directory()
    {
        Select("Egypt_GP", 0);
        string[] hostile =
        [
            "../x_GP_a_1_0_ghost.zt", "Egypt_GP_Personal Best_80_0_ghost.zt", "..", "../../..", "sub\\..\\y_GP_b_2_0_ghost.zt",
            "/etc/z_GP_c_3_0_ghost.zt", ".hidden_GP_d_4_0_ghost.zt",
        ];
        _server.ScriptListing("Egypt_GP/0", hostile.Concat(Enumerable.Range(0, 100_000).Select(i => $"Egypt_GP_P{i}_90_0_ghost.zt")));
        _server.PutFile("Egypt_GP/0/x_GP_a_1_0_ghost.zt", [1]);
        _server.PutFile("Egypt_GP/0/y_GP_b_2_0_ghost.zt", [2]);
        _server.PutFile("Egypt_GP/0/z_GP_c_3_0_ghost.zt", [3]);

        var names = Listing();

        Assert.NotNull(names);
        // The 100,000 generated names plus three of the seven hostile ones, x, y and z, which are
        // cut to their bare names. The "Personal Best" name, the two made only of dots and
        // slashes, and the one starting with a dot are dropped.
        Assert.Equal(100_003, names.Length);
        Assert.Equal(["x_GP_a_1_0_ghost.zt", "y_GP_b_2_0_ghost.zt", "z_GP_c_3_0_ghost.zt", "Egypt_GP_P0_90_0_ghost.zt"], names.Take(4));
        Assert.DoesNotContain(names, n => n.Contains("Personal Best", StringComparison.Ordinal) || n.Contains('/') || n.Contains('\\'));

        // The raw names are requested as well as the cleaned ones, so the download has to hold by
        // itself without relying on the listing's filter.
        foreach (var name in hostile.Concat(names.Take(3)))
        {
            new Upload_File { download_file_path = name }.DownloadFile();
        }

        Assert.True(_ftp.WaitForTransfers(Bound));
        var ghosts = GhostDirectory();
        var everything = Directory.GetFiles(_host.DataDirectory, "*", SearchOption.AllDirectories);
        // The filter looks at the full path, so a file inside a track directory counts whatever
        // its own name; the host's other files are ignored.
        Assert.All(everything.Where(f => f.Contains("_GP", StringComparison.Ordinal)), f => Assert.Equal(ghosts, Path.GetDirectoryName(f)));
        Assert.Equal(["x_GP_a_1_0_ghost.zt", "y_GP_b_2_0_ghost.zt", "z_GP_c_3_0_ghost.zt"], Directory.GetFiles(ghosts).Select(Path.GetFileName).Order());
    }

    [Theory]
    [InlineData("stopped server")]
    [InlineData("wrong password")]
    public void A_server_out_of_reach_gives_no_result_and_log_lines_without_the_password(string failure)
    {
        int port = failure == "stopped server" ? ClosedPort.Find() : _server.Port;
        // The wrong password contains the right one, so the log check at the end would catch
        // either of them.
        var password = failure == "wrong password" ? _server.Password + "-not" : _server.Password;
        ReRegister($"ftp://racer@127.0.0.1:{port}/", $"ftp://127.0.0.1:{port}/", password, TimeSpan.FromSeconds(5));
        Select("USA_GP", 1);
        // Present on the server so that a download that got through after all would appear as a
        // second file in the ghost directory.
        _server.PutFile("USA_GP/1/USA_GP_Kim_60_1_ghost.zt", [4]);
        var own = LocalGhost("USA_GP_Racer_61_1_ghost.zt", [5]);

        Assert.Null(Listing());
        new Upload_File { upload_file_path = own }.Start_Upload();
        new Upload_File { download_file_path = "USA_GP_Kim_60_1_ghost.zt" }.DownloadFile();

        Assert.True(_ftp.WaitForTransfers(Bound));
        // One entry each for the listing, the upload and the download.
        Assert.Equal(3, Log.AtLeast(LogLevel.Warning).Count());
        Assert.Equal([own], Directory.GetFiles(GhostDirectory()));
        Assert.False(File.Exists(Path.Combine(_server.Root, "USA_GP", "1", "USA_GP_Racer_61_1_ghost.zt")));
        Assert.DoesNotContain(Log.Lines, l => l.Message.Contains(_server.Password, StringComparison.Ordinal));
    }

    [Fact]
    public void With_a_server_that_accepts_and_stalls_frames_go_on_and_the_listing_answers_nothing_after_its_timeout()
    {
        using var stalled = new StalledServer();
        // Long enough for the 120 frames below to finish first, since the transfers must still be
        // in flight after them.
        var timeout = TimeSpan.FromSeconds(2);
        ReRegister(stalled.HostUrl, stalled.ListUrl, _server.Password, timeout);
        Select("Germany_GP", 0);
        var own = LocalGhost("Germany_GP_Racer_61_0_ghost.zt", [5]);
        long frames = _host.Engine.Clock.FrameCount;

        new Upload_File { upload_file_path = own }.Start_Upload();
        new Upload_File { download_file_path = "Germany_GP_Kim_60_0_ghost.zt" }.DownloadFile();
        bool answered = false;
        // The flag turns true only for a null answer, so a listing that returned names would leave
        // it false and fail the wait below.
        new Upload_File().GetFileList(names => names, names => answered = names is null);
        _host.Host.RunFrames(120);

        // A hundred and twenty frames ran while the transfers and the listing still wait for the silent server.
        Assert.Equal(frames + 120, _host.Engine.Clock.FrameCount);
        // The upload, the download and the listing, which counts as a transfer too.
        Assert.Equal(3, _ftp.TransfersInFlight);
        Assert.False(answered);
        Assert.True(Run_Until(() => answered), "the listing gives up after its timeout and answers nothing");

        Assert.True(_ftp.WaitForTransfers(Bound));
        Assert.Equal(3, Log.AtLeast(LogLevel.Warning).Count());
        Assert.Equal([own], Directory.GetFiles(GhostDirectory()));
        Assert.DoesNotContain(Log.Lines, l => l.Message.Contains(_server.Password, StringComparison.Ordinal));
    }

    /// <summary>
    /// The names of the selected track and class, asked for as the browser asks: the answer comes on the main thread
    /// between frames, never inside the call.
    /// </summary>
    private string[]? Listing()
    {
        string[]? names = null;
        // Kept apart from the names because null is a valid answer; the thread id alone tells
        // "answered with nothing" from "not answered yet".
        int? answered_on = null;
        new Upload_File().GetFileList(kept => kept, kept =>
        {
            names = kept;
            answered_on = Environment.CurrentManagedThreadId;
        });
        Assert.Null(answered_on);
        Assert.True(Run_Until(() => answered_on is not null), "the listing answers");
        Assert.Equal(Environment.CurrentManagedThreadId, answered_on);
        return names;
    }

    private bool Run_Until(Func<bool> condition)
    {
        // The condition is tested before the clock, so one that already holds returns true without
        // running a frame.
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > Bound)
            {
                return false;
            }

            // Running a frame lets a waiting answer be delivered; the short sleep gives the
            // background transfer time to progress between frames.
            _host.Host.RunFrame();
            Thread.Sleep(1);
        }

        return true;
    }

    private FluentFtpTransfer Register(string host, string listHost, string password, TimeSpan timeout)
    {
        return Online_Services.Ftp(_host, new FtpAccount(host, listHost, _server.User, password), timeout);
    }

    private void ReRegister(string host, string listHost, string password, TimeSpan timeout)
    {
        // The old client is closed before its replacement is registered, and the field then holds
        // the new one, so Dispose closes the client in use.
        _ftp.Dispose();
        _ftp = Register(host, listHost, password, timeout);
    }

    private static void Select(string track, int mode)
    {
        // These settings are static and outlive the test instance, so a test that skipped Select
        // would run with whatever was set before it.
        Player_Settings.Track = track;
        Player_Settings.Mode_Count = mode;
    }

    /// <summary>
    /// Worked out anew from the current settings on each call, so the result changes after another
    /// Select. It only builds the path and does not create the directory.
    /// </summary>
    private string GhostDirectory() =>
        Path.Combine(_host.DataDirectory, Player_Settings.Track, Player_Settings.Mode_Count.ToString(System.Globalization.CultureInfo.InvariantCulture));

    private string LocalGhost(string name, byte[] bytes)
    {
        var path = Path.Combine(GhostDirectory(), name);
        // A fresh host may not have the track and class directories yet, and WriteAllBytes does
        // not create them.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return path;
    }
}
