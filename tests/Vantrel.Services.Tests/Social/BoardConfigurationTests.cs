using System.Security.Cryptography;
using Microsoft.Data.Sqlite;
using Vantrel.Engine.Platform;
using Vantrel.Services.Social;

namespace Vantrel.Services.Tests.Social;

/// <summary>
/// Every start hands the service the game's boards. A start with the boards the file already holds writes nothing
/// (each write costs the file its flushes to disk); any change to them is written, and scores on a board that is
/// dropped stay for when it comes back.
/// </summary>
public sealed class BoardConfigurationTests : IDisposable
{
    private static readonly SocialBoard[] Game_Boards = [new("Netherlands_GP_0", "Netherlands GP 50cc"), new("Austria_GP_1", "Austria GP 100cc")];

    private readonly SocialTestBed _bed = new();
    private readonly List<Action> _completions = [];

    public void Dispose() => _bed.Dispose();

    public static TheoryData<string, SocialBoard[]> Changes => new()
    {
        { "a title changed", [new("Netherlands_GP_0", "Netherlands GP (50cc)"), Game_Boards[1]] },
        { "the order changed", [Game_Boards[1], Game_Boards[0]] },
        { "a board dropped", [Game_Boards[1]] },
        { "a board added", [.. Game_Boards, new("Egypt_GP_2", "Egypt GP 150cc")] },
    };

    [Fact]
    public void A_start_with_the_boards_already_stored_leaves_the_file_as_it_was()
    {
        Open(Game_Boards).Dispose();
        var before = Fingerprint();

        using var again = Open(Game_Boards);

        Assert.Equal(before, Fingerprint());
        Assert.Equal(Game_Boards, Stored_Boards());
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void Changed_boards_are_written(string change, SocialBoard[] boards)
    {
        Open(Game_Boards).Dispose();

        using var service = Open(boards);

        Assert.True(boards.SequenceEqual(Stored_Boards()), change);
    }

    [Fact]
    public void A_board_dropped_and_brought_back_keeps_its_scores()
    {
        _bed.Submit("Kim", 65_000, "Austria_GP_1");
        Open([Game_Boards[0]]).Dispose();

        using var service = Open(Game_Boards);
        service.Authenticate(_ => { });
        IReadOnlyList<ScoreEntry> scores = [];
        service.LoadScores("Austria_GP_1", loaded => scores = loaded);
        Assert.True(service.WaitForPending(TimeSpan.FromSeconds(30)));
        Drain();

        Assert.Equal([65_000L], scores.Select(s => s.Value));
    }

    /// <summary>A service on the file, once it has opened it: the file is read and written on the service's worker.</summary>
    private LocalSocialService Open(SocialBoard[] boards)
    {
        var service = new LocalSocialService(
            new LocalSocialServiceOptions
            {
                NameRule = Vantrel.Game.Menu.Player_Name_Rules.Rule,
                DatabasePath = _bed.DatabasePath,
                PlayerName = "Kim",
                SystemUserName = "tester",
                Boards = boards,
            },
            _completions.Add,
            _bed.Log);
        Assert.True(service.WaitForPending(TimeSpan.FromSeconds(30)));
        return service;
    }

    private void Drain()
    {
        for (int i = 0; i < _completions.Count; i++)
        {
            _completions[i]();
        }

        _completions.Clear();
    }

    /// <summary>The boards the file says are configured, in their order.</summary>
    private List<SocialBoard> Stored_Boards()
    {
        using var connection = new SqliteConnection($"Data Source={_bed.DatabasePath};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT id, title FROM boards WHERE configured = 1 ORDER BY position";
        using var reader = command.ExecuteReader();
        var boards = new List<SocialBoard>();
        while (reader.Read())
        {
            boards.Add(new SocialBoard(reader.GetString(0), reader.GetString(1)));
        }

        return boards;
    }

    private (string Hash, DateTime Written) Fingerprint() =>
        (Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(_bed.DatabasePath))), File.GetLastWriteTimeUtc(_bed.DatabasePath));
}
