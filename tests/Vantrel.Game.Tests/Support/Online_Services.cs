using Vantrel.Engine.Platform;
using Vantrel.Game.Leaderboard;
using Vantrel.Game.Menu;
using Vantrel.Services.Ftp;
using Vantrel.Services.Social;
using Vantrel.TestSupport.Ftp;

namespace Vantrel.Game.Tests.Support;

/// <summary>
/// The game's online services as a test wires them into its host, the way the launcher does: the local leaderboards
/// on a real SQLite file in the data directory holding the game's boards, and ghost transfers to a loopback FTP
/// server. Each service is registered with the engine unless the test says otherwise; the test disposes it.
/// </summary>
internal static class Online_Services
{
    public const string Database_File = "leaderboards.sqlite";

    /// <summary>Every board the game keeps, as the social service lists them.</summary>
    public static SocialBoard[] Game_Boards() => [.. Leaderboard_Ids.All_Boards().Select(b => new SocialBoard(b.Id, b.Title))];

    /// <summary>
    /// The local leaderboards for <paramref name="player"/>; no player means a service switched off. Completions go
    /// through <paramref name="post"/>, the engine's main-thread queue unless given; either way each frame of the host
    /// first waits for the service's work.
    /// </summary>
    public static LocalSocialService Social(GameTestHost host, string? player = "Kim", bool enabled = true, IReadOnlyList<string>? friends = null,
        Action<Action>? post = null, IReadOnlyList<SocialBoard>? boards = null, string database = Database_File, bool register = true)
    {
        var engine = host.Engine;
        var service = new LocalSocialService(
            new LocalSocialServiceOptions
            {
                NameRule = Player_Name_Rules.Rule,
                DatabasePath = Path.Combine(host.DataDirectory, database),
                PlayerName = player ?? "",
                Enabled = enabled && player is not null,
                Friends = friends ?? [],
                Boards = boards ?? Game_Boards(),
            },
            post ?? engine.MainThread.Post,
            engine.Log,
            () => engine.ActiveScene);
        // Its answers land in the frame after the request, as the game's headless runs have them.
        engine.MainThread.Track(service);
        if (register)
        {
            engine.Services.Register<ISocialService>(service);
        }

        return service;
    }

    /// <summary>The account of <paramref name="server"/>, reached on <paramref name="port"/> when another is given (a closed one, say).</summary>
    public static FtpAccount Account(LoopbackFtpServer server, int? port = null, string? password = null)
    {
        int reached = port ?? server.Port;
        return new FtpAccount($"ftp://{server.User}@127.0.0.1:{reached}/", $"ftp://127.0.0.1:{reached}/", server.User, password ?? server.Password);
    }

    /// <summary>
    /// Ghost transfers with <paramref name="account"/>, answering on the engine's main thread and giving up on a silent
    /// server after <paramref name="timeout"/> (5 s).
    /// </summary>
    public static FluentFtpTransfer Ftp(GameTestHost host, FtpAccount account, TimeSpan? timeout = null, bool register = true)
    {
        var ftp = new FluentFtpTransfer(account, new FtpTransferOptions { Timeout = timeout ?? TimeSpan.FromSeconds(5) }, host.Engine.Log, host.Engine.MainThread.Post);
        if (register)
        {
            host.Engine.Services.Register<IFtpTransfer>(ftp);
        }

        return ftp;
    }

    public static FluentFtpTransfer Ftp(GameTestHost host, LoopbackFtpServer server, TimeSpan? timeout = null) => Ftp(host, Account(server), timeout);
}
