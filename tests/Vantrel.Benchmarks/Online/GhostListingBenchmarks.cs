/*
 * Compares listing costs over one shared set of generated names. Setup scripts those names into
 * the server, registers the transfer with the host's services, sets the static player settings,
 * then checks the whole path with one Game_Listing. The two networked benchmarks ask that server,
 * while Rows_From_Names reads the array directly, so its time holds no transfer.
 */
using System.Globalization;
using BenchmarkDotNet.Attributes;
using FluentFTP;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Platform;
using Vantrel.Game.Online;
using Vantrel.Game.State;
using Vantrel.Services.Ftp;
using Vantrel.TestSupport.Ftp;

namespace Vantrel.Benchmarks.Online;

/// <summary>
/// The ghost browser's listing of a busy track: 10,000 names from a real FTP server on loopback (pyftpdlib), from the
/// request to the browser's sorted rows, beside the client library's own name listing (what the game used before) and
/// the game's part alone, in memory. Each listing logs in afresh, as the browser does.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 15)]
public class GhostListingBenchmarks
{
    private const int Names = 10_000;
    private const string Track = "Netherlands_GP";
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(30);

    private LoopbackFtpServer _server = null!;
    private HeadlessHost _host = null!;
    private FluentFtpTransfer _ftp = null!;
    private string[] _names = null!;

    [GlobalSetup]
    public void Setup()
    {
        _server = new LoopbackFtpServer();
        // The multiplier scatters the times so the names do not arrive sorted by them: i = 1 gives
        // 7919 % 500 = 419, hence Netherlands_GP_Player1_479,001_0_ghost.zt.
        _names = [.. Enumerable.Range(0, Names).Select(i =>
            string.Create(CultureInfo.InvariantCulture, $"{Track}_Player{i}_{60 + (i * 7919 % 500)},{i % 1000:D3}_0_ghost.zt"))];
        _server.ScriptListing(Track + "/0", _names);
        _host = new HeadlessHost();
        _ftp = new FluentFtpTransfer(new FtpAccount(_server.HostUrl, _server.ListUrl, _server.User, _server.Password),
            new FtpTransferOptions { Timeout = Bound }, _host.Log);
        _host.Engine.Services.Register<IFtpTransfer>(_ftp);
        Game_Platform.Attach(_host.Engine);
        Player_Settings.Track = Track;
        Player_Settings.Mode_Count = 0;
        // A failed listing returns -1, so it stops the run here instead of being timed as a fast
        // result.
        if (Game_Listing() != Names)
        {
            throw new InvalidOperationException("the listing did not give every name");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The server goes last, after the client side that talks to it.
        _ftp.Dispose();
        _host.Dispose();
        _server.Dispose();
    }

    [Benchmark(Description = "game: NLST to the browser's sorted rows")]
    public int Game_Listing()
    {
        // The callback completes this source, and the calling thread blocks on it, so the time
        // covers the whole request; past Bound, WaitAsync throws TimeoutException.
        var done = new TaskCompletionSource<Ghost_List?>(TaskCreationOptions.RunContinuationsAsynchronously);
        new Upload_File().GetFileList(names => Ghost_List.From_Names(names, 90f, new HashSet<string>(StringComparer.Ordinal)), done.SetResult);
        return done.Task.WaitAsync(Bound).GetAwaiter().GetResult()?.Items.Count ?? -1;
    }

    [Benchmark(Baseline = true, Description = "FluentFTP GetNameListing, names only")]
    public int Library_Name_Listing()
    {
        // A new client per call keeps connecting and disconnecting inside the measured time.
        using var client = new FtpClient("127.0.0.1", _server.Credentials, _server.Port);
        client.Config.DataConnectionType = FtpDataConnectionType.AutoPassive;
        client.Connect();
        int count = client.GetNameListing(Track + "/0").Length;
        client.Disconnect();
        return count;
    }

    /// <summary>
    /// Same arguments as in Game_Listing, so the two differ only by the request.
    /// </summary>
    [Benchmark(Description = "game: listed names to sorted rows, in memory")]
    public int Rows_From_Names() => Ghost_List.From_Names(_names, 90f, new HashSet<string>(StringComparer.Ordinal)).Items.Count;
}
