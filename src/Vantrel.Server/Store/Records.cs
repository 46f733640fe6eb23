namespace Vantrel.Server.Store;

/// <summary>A registered player.</summary>
internal sealed record PlayerRow(long Id, string Name);

/// <summary>One line of a board: a player's best in the scope and its rank (equal values share one).</summary>
internal sealed record RankedRow(long PlayerId, string Name, long Value, long Rank);

/// <summary>A friend's name as the player gave it, with the player it names once someone registered it.</summary>
internal sealed record FriendRow(string Name, PlayerRow? Player);

/// <summary>Which scores a board query counts.</summary>
internal sealed record BoardQuery(
    string Board,
    bool CountScripted,
    long? Viewer,
    bool FriendsOnly,
    long FromUtcMs,
    long UntilUtcMs,
    bool AroundViewer,
    int From,
    int Count)
{
    public bool AllTime => FromUtcMs == long.MinValue && UntilUtcMs == long.MaxValue;
}

/// <summary>The rows of a page and the viewer's own row, when the viewer has one in the scope.</summary>
internal sealed record BoardPage(IReadOnlyList<RankedRow> Rows, RankedRow? Viewer);
