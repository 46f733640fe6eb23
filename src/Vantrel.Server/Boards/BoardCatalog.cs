using Vantrel.Game.Content;
using Vantrel.Game.Leaderboard;
using Vantrel.Game.State;

namespace Vantrel.Server.Boards;

/// <summary>A board of the game: one track in one speed class.</summary>
internal sealed record Board(string Id, string Track, int SpeedClass);

/// <summary>
/// The 27 boards, "Netherlands_GP_0" to "Russia_GP_2", and the nine country constants, each another name of its
/// track's 50cc board, as in the game.
/// </summary>
internal static class BoardCatalog
{
    private static readonly Dictionary<string, Board> ById = Build();

    /// <summary>The 27 boards in the menu's order.</summary>
    public static IReadOnlyList<Board> All { get; } = [.. ById.Values.Distinct().OrderBy(b => Track_Library.Track_Names.ToList().IndexOf(b.Track)).ThenBy(b => b.SpeedClass)];

    /// <summary>The board named <paramref name="id"/>, an alias resolved to its board; null for no board of the game.</summary>
    public static Board? Find(string? id) => id is not null && ById.TryGetValue(id, out var board) ? board : null;

    private static Dictionary<string, Board> Build()
    {
        var boards = new Dictionary<string, Board>(StringComparer.Ordinal);
        foreach (var track in Track_Library.Track_Names)
        {
            foreach (var speedClass in Speed_Classes.All.Select(c => c.Index))
            {
                var id = Leaderboard_Ids.Key(track, speedClass);
                boards[id] = new Board(id, track, speedClass);
            }
        }

        foreach (var (constant, track) in Leaderboard_Ids.Constants)
        {
            boards[constant] = boards[Leaderboard_Ids.Key(track, 0)];
        }

        return boards;
    }
}
