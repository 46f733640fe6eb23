/*
 * Runs the leaderboard's SQL: each public async method opens its own connection from the dialect,
 * sends commands built by Command, mostly through Execute and Scalar, and releases them before it
 * returns. MigrateAsync has to finish first, because it creates the tables the others use.
 * MigrateAsync, SetFriendsAsync and AddScoreAsync write several rows in one transaction, so an
 * exception or cancellation before the commit undoes their work. AddScoreAsync keeps bests and
 * rank_counts in step: a bucket's count is the number of bests lying in that second.
 */
using System.Data.Common;

namespace Vantrel.Server.Store;

/// <summary>
/// Players, friends, scores and ranks in SQLite or PostgreSQL. Every value reaches SQL as a parameter; the only text
/// put into statements is this class's own. Nothing is kept in memory between requests, so several servers can
/// share one PostgreSQL database.
/// </summary>
internal sealed partial class LeaderboardStore(Dialect dialect) : IDisposable
{
    /// <summary>Width of a rank-count bucket: one second of lap time.</summary>
    private const long BucketMs = 1000;

    /// <summary>
    /// Pool numbers as stored in bests and rank_counts. Existing rows carry them, so changing
    /// either would put old bests in the wrong pool.
    /// </summary>
    private const int HandPool = 0;
    private const int AllPool = 1;

    public string Kind => dialect.Name;

    /// <summary>Brings the schema to its newest version; servers starting together take turns.</summary>
    public async Task MigrateAsync(CancellationToken cancel)
    {
        await using var connection = await dialect.OpenAsync(cancel);
        await using var transaction = await connection.BeginTransactionAsync(cancel);
        // Taken before the version is read: a second server waits here, then reads the version the
        // first one committed and finds nothing left to apply.
        await dialect.LockForMigrationAsync(connection, transaction, cancel);
        await Execute(connection, transaction, Schema.VersionTable, cancel);
        var current = await Scalar(connection, transaction, "SELECT MAX(version) FROM schema_version", cancel);
        // MAX over an empty table gives SQL NULL, which arrives as DBNull, so a fresh database
        // counts as version 0 and gets every step.
        int version = current is null or DBNull ? 0 : Convert.ToInt32(current, System.Globalization.CultureInfo.InvariantCulture);
        var steps = Schema.Steps(dialect);
        // Checked before any step runs; the throw leaves the transaction uncommitted, so a newer
        // server's database stays as it was.
        if (version > steps.Count)
        {
            throw new InvalidOperationException($"the database is at schema version {version}, newer than this server's {steps.Count}");
        }

        // The version is also the index of the first missing step: at version 0 steps[0] runs, and
        // at version 1 with one step the loop does nothing. Applied steps must keep their place;
        // new ones go at the end.
        for (int v = version; v < steps.Count; v++)
        {
            await Execute(connection, transaction, steps[v], cancel);
        }

        // Delete then insert leaves exactly one row holding the step count, even when no step ran.
        await Execute(connection, transaction, "DELETE FROM schema_version", cancel);
        await Execute(connection, transaction, "INSERT INTO schema_version (version) VALUES (@v)", cancel, ("@v", steps.Count));
        await transaction.CommitAsync(cancel);
    }

    /// <summary>The new player's id, or null when the name (letter case aside) is taken.</summary>
    public async Task<long?> RegisterAsync(string name, byte[] tokenHash, CancellationToken cancel)
    {
        await using var connection = await dialect.OpenAsync(cancel);
        // The unique name_key decides, not a lookup beforehand, so two servers registering one
        // name at once cannot both succeed. On a conflict RETURNING yields no row and the scalar
        // is null. The clause covers name_key alone: a token hash already in use raises a database
        // error instead.
        var id = await Scalar(connection, null, """
            INSERT INTO players (name, name_key, token_hash) VALUES (@name, @key, @hash)
            ON CONFLICT (name_key) DO NOTHING RETURNING id
            """, cancel, ("@name", name), ("@key", NameKey(name)), ("@hash", tokenHash));
        return id is null or DBNull ? null : Convert.ToInt64(id, System.Globalization.CultureInfo.InvariantCulture);
    }

    public async Task<PlayerRow?> FindByTokenAsync(byte[] tokenHash, CancellationToken cancel)
    {
        await using var connection = await dialect.OpenAsync(cancel);
        await using var command = Command(connection, null, "SELECT id, name FROM players WHERE token_hash = @hash", ("@hash", tokenHash));
        await using var reader = await command.ExecuteReaderAsync(cancel);
        return await reader.ReadAsync(cancel) ? new PlayerRow(reader.GetInt64(0), reader.GetString(1)) : null;
    }

    /// <summary>The players of <paramref name="ids"/> in that order; ids of nobody are left out.</summary>
    public async Task<List<PlayerRow>> PlayersAsync(IReadOnlyList<long> ids, CancellationToken cancel)
    {
        var found = new Dictionary<long, PlayerRow>();
        // An empty list skips the query, as the IN () it would build is not valid in PostgreSQL.
        if (ids.Count > 0)
        {
            await using var connection = await dialect.OpenAsync(cancel);
            var names = ids.Select((_, i) => "@p" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            await using var command = Command(connection, null, $"SELECT id, name FROM players WHERE id IN ({string.Join(", ", names)})",
                [.. names.Select((n, i) => (n, (object)ids[i]))]);
            await using var reader = await command.ExecuteReaderAsync(cancel);
            while (await reader.ReadAsync(cancel))
            {
                found[reader.GetInt64(0)] = new PlayerRow(reader.GetInt64(0), reader.GetString(1));
            }
        }

        // The database promises no row order, so the result is rebuilt from ids. With ids 7, 3, 7
        // and no player 3, it holds player 7 twice.
        return [.. ids.Where(found.ContainsKey).Select(id => found[id])];
    }

    /// <summary>Makes <paramref name="names"/> the player's friends, replacing the list in one transaction.</summary>
    public async Task SetFriendsAsync(long playerId, IReadOnlyList<string> names, CancellationToken cancel)
    {
        await using var connection = await dialect.OpenAsync(cancel);
        await using var transaction = await connection.BeginTransactionAsync(cancel);
        await Execute(connection, transaction, "DELETE FROM friends WHERE player_id = @me", cancel, ("@me", playerId));
        // One command serves the whole list; the empty strings just create two parameters whose
        // values the loop replaces before each run. When names share a key, DO NOTHING keeps the
        // first: "Kim", "KIM" stores "Kim".
        await using var insert = Command(connection, transaction,
            "INSERT INTO friends (player_id, name_key, name) VALUES (@me, @key, @name) ON CONFLICT (player_id, name_key) DO NOTHING",
            ("@me", playerId), ("@key", string.Empty), ("@name", string.Empty));
        foreach (var name in names)
        {
            insert.Parameters["@key"].Value = NameKey(name);
            insert.Parameters["@name"].Value = name;
            await insert.ExecuteNonQueryAsync(cancel);
        }

        await transaction.CommitAsync(cancel);
    }

    public async Task<List<FriendRow>> FriendsAsync(long playerId, CancellationToken cancel)
    {
        await using var connection = await dialect.OpenAsync(cancel);
        // Joined by name key at read time, so a friend listed before registering gets a player
        // once that name is registered, with no change to the friends table.
        await using var command = Command(connection, null, """
            SELECT f.name, p.id, p.name FROM friends f LEFT JOIN players p ON p.name_key = f.name_key
            WHERE f.player_id = @me ORDER BY f.name_key
            """, ("@me", playerId));
        await using var reader = await command.ExecuteReaderAsync(cancel);
        var friends = new List<FriendRow>();
        while (await reader.ReadAsync(cancel))
        {
            friends.Add(new FriendRow(reader.GetString(0), reader.IsDBNull(1) ? null : new PlayerRow(reader.GetInt64(1), reader.GetString(2))));
        }

        return friends;
    }

    /// <summary>Stores an accepted score with its ghost and keeps the player's bests and the rank counts.</summary>
    public async Task AddScoreAsync(string board, long playerId, long value, long finishedUtcMs, bool scripted, byte[] ghost, CancellationToken cancel)
    {
        await using var connection = await dialect.OpenAsync(cancel);
        await using var transaction = await connection.BeginTransactionAsync(cancel);

        // One submission of a player at a time, whichever server takes it: the bests below are read, then written.
        await Scalar(connection, transaction, "SELECT id FROM players WHERE id = @me" + dialect.ForUpdate, cancel, ("@me", playerId));
        await Execute(connection, transaction, """
            INSERT INTO scores (board, player_id, value, finished_utc_ms, scripted, ghost)
            VALUES (@board, @me, @value, @at, @scripted, @ghost)
            """, cancel, ("@board", board), ("@me", playerId), ("@value", value), ("@at", finishedUtcMs), ("@scripted", scripted ? 1 : 0), ("@ghost", ghost));
        var changes = new List<(int Pool, long Bucket, int Delta)>();
        // A scripted run competes in AllPool alone, a hand-driven one in both pools, so a player
        // can have two different bests on one board.
        foreach (int pool in scripted ? new[] { AllPool } : [HandPool, AllPool])
        {
            var old = await Scalar(connection, transaction, "SELECT value FROM bests WHERE board = @board AND pool = @pool AND player_id = @me",
                cancel, ("@board", board), ("@pool", pool), ("@me", playerId));
            if (old is null or DBNull)
            {
                await Execute(connection, transaction, "INSERT INTO bests (board, pool, player_id, value) VALUES (@board, @pool, @me, @value)",
                    cancel, ("@board", board), ("@pool", pool), ("@me", playerId), ("@value", value));
                // A first best adds one to its second: 83,450 ms / 1000 gives bucket 83.
                changes.Add((pool, value / BucketMs, 1));
                continue;
            }

            long before = Convert.ToInt64(old, System.Globalization.CultureInfo.InvariantCulture);
            // Lower is better, and an equal time changes nothing.
            if (value >= before)
            {
                continue;
            }

            await Execute(connection, transaction, "UPDATE bests SET value = @value WHERE board = @board AND pool = @pool AND player_id = @me",
                cancel, ("@board", board), ("@pool", pool), ("@me", playerId), ("@value", value));
            // The counts move only when the best crosses a whole second. From 83,450 to 82,990
            // adds 1 to bucket 82 and takes 1 from bucket 83; from 83,450 to 83,100 both lie in 83
            // and the counts stay.
            if (value / BucketMs != before / BucketMs)
            {
                changes.Add((pool, value / BucketMs, 1));
                changes.Add((pool, before / BucketMs, -1));
            }
        }

        // Always in the same order, so two servers counting at once never wait on each other in a circle.
        foreach (var (pool, bucket, delta) in changes.OrderBy(c => c.Pool).ThenBy(c => c.Bucket))
        {
            // excluded.n is the offered delta, so an existing row is added to, not replaced. A -1
            // finds its row present, because the earlier best put its +1 there.
            await Execute(connection, transaction, """
                INSERT INTO rank_counts (board, pool, bucket, n) VALUES (@board, @pool, @bucket, @delta)
                ON CONFLICT (board, pool, bucket) DO UPDATE SET n = rank_counts.n + excluded.n
                """, cancel, ("@board", board), ("@pool", pool), ("@bucket", bucket), ("@delta", (long)delta));
        }

        await transaction.CommitAsync(cancel);
    }

    /// <summary>How many scores the store holds, for tests and the operator.</summary>
    public async Task<long> ScoreCountAsync(string board, CancellationToken cancel)
    {
        await using var connection = await dialect.OpenAsync(cancel);
        return Convert.ToInt64(await Scalar(connection, null, "SELECT COUNT(*) FROM scores WHERE board = @board", cancel, ("@board", board)),
            System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The store owns the dialect it was given, so nothing that outlives the store may go on using
    /// it.
    /// </summary>
    public void Dispose() => dialect.Dispose();

    /// <summary>Names compare without letter case: "Kim" and "KIM" are one player.</summary>
    public static string NameKey(string name) => name.Trim().ToLowerInvariant();

    /// <summary>
    /// The caller must dispose the command. Inside an open transaction, pass it along so the
    /// statement belongs to it; with null the statement commits on its own.
    /// </summary>
    private static DbCommand Command(DbConnection connection, DbTransaction? transaction, string sql, params (string Name, object Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        foreach (var (name, value) in parameters)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            parameter.Value = value;
            command.Parameters.Add(parameter);
        }

        return command;
    }

    private static async Task Execute(DbConnection connection, DbTransaction? transaction, string sql, CancellationToken cancel, params (string Name, object Value)[] parameters)
    {
        await using var command = Command(connection, transaction, sql, parameters);
        await command.ExecuteNonQueryAsync(cancel);
    }

    /// <summary>
    /// No row gives null and a SQL NULL gives DBNull, which is why callers test for both.
    /// </summary>
    private static async Task<object?> Scalar(DbConnection connection, DbTransaction? transaction, string sql, CancellationToken cancel, params (string Name, object Value)[] parameters)
    {
        await using var command = Command(connection, transaction, sql, parameters);
        return await command.ExecuteScalarAsync(cancel);
    }
}
