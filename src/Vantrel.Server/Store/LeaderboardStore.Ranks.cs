/*
 * Serves a page of a board, and a single player's standing, over one connection per call.
 * PageAsync picks between two paths: BestsPage reads the bests table directly and works out ranks
 * in code, while WindowPage lets SQL rank a filtered set. Both look up the viewer's own row before
 * the page, because a page around the viewer is placed by it and because it is returned beside the
 * rows. Both keep the same rules: lower values come first, equal values share a rank, and a
 * position is unique. A change to the order in one path has to be made in the other.
 */
using System.Data.Common;
using System.Globalization;

namespace Vantrel.Server.Store;

/// <summary>
/// Board pages. Everyone's all-time board reads the kept bests in index order and finds a rank from the per-second
/// counts; a day, a week or the friends read the scores themselves with window functions, over far fewer rows.
/// Ties are ordered by player id, so a page boundary is stable.
/// </summary>
internal sealed partial class LeaderboardStore
{
    public async Task<BoardPage> PageAsync(BoardQuery query, CancellationToken cancel)
    {
        await using var connection = await dialect.OpenAsync(cancel);
        return query.AllTime && !query.FriendsOnly ? await BestsPage(connection, query, cancel) : await WindowPage(connection, query, cancel);
    }

    /// <summary>The player's all-time best and rank on a board, in the pool the server counts.</summary>
    public async Task<RankedRow?> StandingAsync(string board, bool countScripted, long playerId, CancellationToken cancel)
    {
        await using var connection = await dialect.OpenAsync(cancel);
        return await Own(connection, board, Pool(countScripted), playerId, cancel);
    }

    private static int Pool(bool countScripted) => countScripted ? AllPool : HandPool;

    private static async Task<BoardPage> BestsPage(DbConnection connection, BoardQuery query, CancellationToken cancel)
    {
        int pool = Pool(query.CountScripted);
        var own = query.Viewer is long viewer ? await Own(connection, query.Board, pool, viewer, cancel) : null;
        List<(long Player, string Name, long Value)> rows;
        long firstPosition;
        if (query.AroundViewer && own is not null)
        {
            // Rank is shared by ties, so the tied players with a lower id are added to get a
            // unique position. With values 100, 200, 200 and the viewer last, the rank is 2 and
            // the position 2 + 1 = 3.
            long position = own.Rank + await Count(connection, """
                SELECT COUNT(*) FROM bests WHERE board = @board AND pool = @pool AND value = @value AND player_id < @me
                """, cancel, ("@board", query.Board), ("@pool", pool), ("@value", own.Value), ("@me", own.PlayerId));
            // Read backwards so that LIMIT keeps the rows nearest the viewer. One less than the
            // page size is enough, as the viewer takes a place.
            var before = await Rows(connection, """
                SELECT b.player_id, p.name, b.value FROM bests b JOIN players p ON p.id = b.player_id
                WHERE b.board = @board AND b.pool = @pool AND (b.value, b.player_id) < (@value, @me)
                ORDER BY b.value DESC, b.player_id DESC LIMIT @count
                """, cancel, ("@board", query.Board), ("@pool", pool), ("@value", own.Value), ("@me", own.PlayerId), ("@count", query.Count - 1));
            // The >= brings in the viewer's own row as the first of this list.
            var after = await Rows(connection, """
                SELECT b.player_id, p.name, b.value FROM bests b JOIN players p ON p.id = b.player_id
                WHERE b.board = @board AND b.pool = @pool AND (b.value, b.player_id) >= (@value, @me)
                ORDER BY b.value, b.player_id LIMIT @count
                """, cancel, ("@board", query.Board), ("@pool", pool), ("@value", own.Value), ("@me", own.PlayerId), ("@count", query.Count));
            // Half the page goes before the viewer, more when too few rows follow. For a count of
            // 10 with plenty on both sides, take is 4: four before, the viewer and five after.
            // With only 3 rows in the second list it rises to 7, and with only 2 rows before it
            // falls to 2, leaving 8 for the rest.
            int take = Math.Min(before.Count, Math.Max((query.Count - 1) / 2, query.Count - after.Count));
            // Back to board order, which puts the nearest rows at the end; that is why the next
            // step skips from the front.
            before.Reverse();
            rows = [.. before.Skip(before.Count - take), .. after.Take(query.Count - take)];
            firstPosition = position - take;
        }
        else if (query.AroundViewer)
        {
            // Without a viewer, or without a best of theirs on this board, there is nothing to
            // centre the page on.
            return new BoardPage([], null);
        }
        else
        {
            // From counts from 1, so a page from 1 skips no rows.
            rows = await Rows(connection, """
                SELECT b.player_id, p.name, b.value FROM bests b JOIN players p ON p.id = b.player_id
                WHERE b.board = @board AND b.pool = @pool
                ORDER BY b.value, b.player_id LIMIT @count OFFSET @offset
                """, cancel, ("@board", query.Board), ("@pool", pool), ("@count", query.Count), ("@offset", (long)query.From - 1));
            firstPosition = query.From;
        }

        var ranked = new List<RankedRow>(rows.Count);
        for (int i = 0; i < rows.Count; i++)
        {
            var (player, name, value) = rows[i];
            // Only the first row needs a query, since its tie may have begun on an earlier page.
            // After that an equal value copies the rank above, and a new value ranks at its
            // position. From 11, with 500, 500, 510 here and one more 500 at position 10, the
            // ranks are 10, 10 and 11 + 2 = 13.
            long rank = i == 0
                ? await RankOf(connection, query.Board, pool, value, cancel)
                : value == rows[i - 1].Value ? ranked[i - 1].Rank : firstPosition + i;
            ranked.Add(new RankedRow(player, name, value, rank));
        }

        return new BoardPage(ranked, own);
    }

    /// <summary>
    /// Null when the player has no best in this pool of the board.
    /// </summary>
    private static async Task<RankedRow?> Own(DbConnection connection, string board, int pool, long playerId, CancellationToken cancel)
    {
        var mine = await Rows(connection, """
            SELECT b.player_id, p.name, b.value FROM bests b JOIN players p ON p.id = b.player_id
            WHERE b.board = @board AND b.pool = @pool AND b.player_id = @me
            """, cancel, ("@board", board), ("@pool", pool), ("@me", playerId));
        if (mine.Count == 0)
        {
            return null;
        }

        var (player, name, value) = mine[0];
        return new RankedRow(player, name, value, await RankOf(connection, board, pool, value, cancel));
    }

    /// <summary>1 + how many bests of the pool are lower than <paramref name="value"/>.</summary>
    private static async Task<long> RankOf(DbConnection connection, string board, int pool, long value, CancellationToken cancel)
    {
        // Whole buckets below are summed from rank_counts, and only the value's own bucket is
        // counted row by row. With buckets of 1000, a value of 61234 sums buckets up to 60 and
        // counts bests from 61000 to 61233. The result is right only while rank_counts agrees with
        // bests.
        long bucket = value / BucketMs;
        return 1 + await Count(connection, """
            SELECT COALESCE((SELECT SUM(n) FROM rank_counts WHERE board = @board AND pool = @pool AND bucket < @bucket), 0)
                 + (SELECT COUNT(*) FROM bests WHERE board = @board AND pool = @pool AND value >= @low AND value < @value)
            """, cancel, ("@board", board), ("@pool", pool), ("@bucket", bucket), ("@low", bucket * BucketMs), ("@value", value));
    }

    private static async Task<BoardPage> WindowPage(DbConnection connection, BoardQuery query, CancellationToken cancel)
    {
        // Bests of the window: from the kept bests for all time, else from the scores of those days.
        string source = query.AllTime
            ? "SELECT player_id, value FROM bests WHERE board = @board AND pool = @pool"
            : """
              SELECT player_id, MIN(value) AS value FROM scores
              WHERE board = @board AND finished_utc_ms >= @from AND finished_utc_ms < @until AND (@pool = 1 OR scripted = 0)
              GROUP BY player_id
              """;
        // Applied before ranking, so ranks are among the viewer and their friends. Friends are
        // stored by name key and only those matching a player appear.
        string friends = query.FriendsOnly
            ? "WHERE player_id = @me OR player_id IN (SELECT p.id FROM friends f JOIN players p ON p.name_key = f.name_key WHERE f.player_id = @me)"
            : string.Empty;
        // For values 100, 200, 200, 300 the ranks are 1, 2, 2, 4 and the positions 1, 2, 3, 4.
        // Pages are cut by position, which has no gaps or repeats.
        string ranked = $"""
            WITH windowed AS ({source}),
            chosen AS (SELECT player_id, value FROM windowed {friends}),
            ranked AS (
                SELECT player_id, value, RANK() OVER (ORDER BY value) AS rank, ROW_NUMBER() OVER (ORDER BY value, player_id) AS position
                FROM chosen)
            """;
        var parameters = new List<(string, object)>
        {
            ("@board", query.Board), ("@pool", Pool(query.CountScripted)), ("@from", query.FromUtcMs), ("@until", query.UntilUtcMs), ("@me", query.Viewer ?? -1L),
        };

        long? ownPosition = null;
        RankedRow? own = null;
        if (query.Viewer is long viewer)
        {
            await using var command = Command(connection, null, ranked + """
                SELECT r.player_id, p.name, r.value, r.rank, r.position FROM ranked r JOIN players p ON p.id = r.player_id WHERE r.player_id = @me
                """, [.. parameters]);
            // Closed at the end of this block, because Npgsql allows one open reader per
            // connection and the page query follows.
            await using var reader = await command.ExecuteReaderAsync(cancel);
            if (await reader.ReadAsync(cancel))
            {
                own = Ranked(reader);
                ownPosition = Convert.ToInt64(reader.GetValue(4), CultureInfo.InvariantCulture);
            }
        }

        if (query.AroundViewer && ownPosition is null)
        {
            return new BoardPage([], null);
        }

        // A count of 10 and position 50 start the page at 46; position 3 would give -1 and is
        // raised to 1.
        long first = query.AroundViewer ? Math.Max(1, ownPosition!.Value - ((query.Count - 1) / 2)) : query.From;
        parameters.Add(("@first", first));
        parameters.Add(("@count", (long)query.Count));
        var rows = new List<RankedRow>();
        // The page is cut before the names are joined: the planner cannot tell how few rows the window leaves, and
        // would otherwise read every player to join them (50 ms instead of 15 at 100,000 players).
        await using (var command = Command(connection, null, ranked + """
            SELECT r.player_id, p.name, r.value, r.rank
            FROM (SELECT player_id, value, rank, position FROM ranked WHERE position >= @first AND position < @first + @count ORDER BY position LIMIT @count) r
            JOIN players p ON p.id = r.player_id ORDER BY r.position
            """, [.. parameters]))
        {
            await using var reader = await command.ExecuteReaderAsync(cancel);
            while (await reader.ReadAsync(cancel))
            {
                rows.Add(Ranked(reader));
            }
        }

        return new BoardPage(rows, own);
    }

    /// <summary>
    /// Reads by column index, so both queries in WindowPage must select id, name, value and rank in
    /// this order; the viewer's query adds the position as a fifth.
    /// </summary>
    private static RankedRow Ranked(DbDataReader reader) =>
        new(reader.GetInt64(0), reader.GetString(1), Convert.ToInt64(reader.GetValue(2), CultureInfo.InvariantCulture), Convert.ToInt64(reader.GetValue(3), CultureInfo.InvariantCulture));

    private static async Task<List<(long Player, string Name, long Value)>> Rows(DbConnection connection, string sql, CancellationToken cancel, params (string, object)[] parameters)
    {
        await using var command = Command(connection, null, sql, parameters);
        await using var reader = await command.ExecuteReaderAsync(cancel);
        var rows = new List<(long, string, long)>();
        while (await reader.ReadAsync(cancel))
        {
            rows.Add((reader.GetInt64(0), reader.GetString(1), Convert.ToInt64(reader.GetValue(2), CultureInfo.InvariantCulture)));
        }

        return rows;
    }

    private static async Task<long> Count(DbConnection connection, string sql, CancellationToken cancel, params (string, object)[] parameters)
    {
        await using var command = Command(connection, null, sql, parameters);
        // Convert instead of a cast, since the number's type depends on the database: PostgreSQL
        // can return a SUM as a decimal.
        return Convert.ToInt64(await command.ExecuteScalarAsync(cancel), CultureInfo.InvariantCulture);
    }
}
