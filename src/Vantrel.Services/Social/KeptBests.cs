using Microsoft.Data.Sqlite;
using Vantrel.Engine.Platform;

namespace Vantrel.Services.Social;

/// <summary>
/// Each player's best kept beside the scores, so that a board is read from an index instead of a pass over every
/// score: all time in <c>bests</c>, and per local day and per local week in <c>span_bests</c>, each span named once in
/// <c>spans</c> by its first and last moment in UTC. <c>rank_buckets</c> counts the bests of a board in steps of
/// 1,024 ms (span 0 is all time), kept by triggers, so a rank is a sum over a few buckets and a count inside one
/// instead of a count of every better best. All of it is made from the scores when a file of an older version is
/// opened, and the triggers keep the counts right whoever writes the bests.
/// </summary>
internal static class KeptBests
{
    /// <summary>The step of the rank buckets as a shift: 2^10 ms.</summary>
    public const int BucketShift = 10;

    public const long AllTimeSpan = 0;

    public const string Schema = """
        CREATE TABLE IF NOT EXISTS bests (
            board_id TEXT NOT NULL,
            player_id INTEGER NOT NULL,
            value INTEGER NOT NULL,
            PRIMARY KEY (board_id, player_id)) WITHOUT ROWID;
        CREATE INDEX IF NOT EXISTS bests_by_value ON bests (board_id, value, player_id);
        CREATE TABLE IF NOT EXISTS spans (
            id INTEGER PRIMARY KEY,
            kind INTEGER NOT NULL,
            from_utc_ms INTEGER NOT NULL,
            until_utc_ms INTEGER NOT NULL,
            UNIQUE (kind, from_utc_ms, until_utc_ms));
        CREATE TABLE IF NOT EXISTS span_bests (
            board_id TEXT NOT NULL,
            span_id INTEGER NOT NULL,
            player_id INTEGER NOT NULL,
            value INTEGER NOT NULL,
            PRIMARY KEY (board_id, span_id, player_id)) WITHOUT ROWID;
        CREATE INDEX IF NOT EXISTS span_bests_by_value ON span_bests (board_id, span_id, value, player_id);
        CREATE TABLE IF NOT EXISTS rank_buckets (
            board_id TEXT NOT NULL,
            span_id INTEGER NOT NULL,
            bucket INTEGER NOT NULL,
            players INTEGER NOT NULL,
            PRIMARY KEY (board_id, span_id, bucket)) WITHOUT ROWID;
        """ + Triggers;

    // The rank buckets follow every change of a kept best, whoever makes it.
    private const string Triggers = """
        CREATE TRIGGER IF NOT EXISTS bests_counted AFTER INSERT ON bests BEGIN
            INSERT INTO rank_buckets (board_id, span_id, bucket, players) VALUES (NEW.board_id, 0, NEW.value >> 10, 1)
            ON CONFLICT (board_id, span_id, bucket) DO UPDATE SET players = players + 1;
        END;
        CREATE TRIGGER IF NOT EXISTS bests_uncounted AFTER DELETE ON bests BEGIN
            UPDATE rank_buckets SET players = players - 1 WHERE board_id = OLD.board_id AND span_id = 0 AND bucket = OLD.value >> 10;
        END;
        CREATE TRIGGER IF NOT EXISTS bests_recounted AFTER UPDATE ON bests BEGIN
            UPDATE rank_buckets SET players = players - 1 WHERE board_id = OLD.board_id AND span_id = 0 AND bucket = OLD.value >> 10;
            INSERT INTO rank_buckets (board_id, span_id, bucket, players) VALUES (NEW.board_id, 0, NEW.value >> 10, 1)
            ON CONFLICT (board_id, span_id, bucket) DO UPDATE SET players = players + 1;
        END;
        CREATE TRIGGER IF NOT EXISTS span_bests_counted AFTER INSERT ON span_bests BEGIN
            INSERT INTO rank_buckets (board_id, span_id, bucket, players) VALUES (NEW.board_id, NEW.span_id, NEW.value >> 10, 1)
            ON CONFLICT (board_id, span_id, bucket) DO UPDATE SET players = players + 1;
        END;
        CREATE TRIGGER IF NOT EXISTS span_bests_uncounted AFTER DELETE ON span_bests BEGIN
            UPDATE rank_buckets SET players = players - 1 WHERE board_id = OLD.board_id AND span_id = OLD.span_id AND bucket = OLD.value >> 10;
        END;
        CREATE TRIGGER IF NOT EXISTS span_bests_recounted AFTER UPDATE ON span_bests BEGIN
            UPDATE rank_buckets SET players = players - 1 WHERE board_id = OLD.board_id AND span_id = OLD.span_id AND bucket = OLD.value >> 10;
            INSERT INTO rank_buckets (board_id, span_id, bucket, players) VALUES (NEW.board_id, NEW.span_id, NEW.value >> 10, 1)
            ON CONFLICT (board_id, span_id, bucket) DO UPDATE SET players = players + 1;
        END;
        """;

    private const string AddBests = """
        INSERT INTO bests (board_id, player_id, value) VALUES ($board, $player, $value)
        ON CONFLICT (board_id, player_id) DO UPDATE SET value = excluded.value WHERE excluded.value < bests.value;
        """;

    private const string AddSpanBest = """
        INSERT INTO spans (kind, from_utc_ms, until_utc_ms) VALUES ($kind, $from, $until) ON CONFLICT DO NOTHING;
        INSERT INTO span_bests (board_id, span_id, player_id, value)
        SELECT $board, id, $player, $value FROM spans WHERE kind = $kind AND from_utc_ms = $from AND until_utc_ms = $until
        ON CONFLICT (board_id, span_id, player_id) DO UPDATE SET value = excluded.value WHERE excluded.value < span_bests.value;
        """;

    /// <summary>The kept scopes other than all time, with the number each span is stored under.</summary>
    public static readonly (LeaderboardTimeScope Scope, int Kind)[] SpanScopes = [(LeaderboardTimeScope.Today, 1), (LeaderboardTimeScope.Week, 2)];

    public static int KindOf(LeaderboardTimeScope scope) => scope == LeaderboardTimeScope.Week ? 2 : 1;

    /// <summary>The bucket of a value, as the triggers' <c>value &gt;&gt; 10</c> gives it (an arithmetic shift in both).</summary>
    public static long BucketOf(long value) => value >> BucketShift;

    /// <summary>Keeps one new score in every best it may improve; part of the submission's transaction.</summary>
    public static void Add(SqliteConnection connection, SqliteTransaction transaction, string boardId, long playerId, long value, long submittedUtcMs, TimeZoneInfo zone)
    {
        using (var all = Command(connection, transaction, AddBests))
        {
            all.Parameters.AddWithValue("$board", boardId);
            all.Parameters.AddWithValue("$player", playerId);
            all.Parameters.AddWithValue("$value", value);
            all.ExecuteNonQuery();
        }

        using var span = SpanCommand(connection, transaction);
        span.Parameters["$board"].Value = boardId;
        span.Parameters["$player"].Value = playerId;
        span.Parameters["$value"].Value = value;
        foreach (var (scope, kind) in SpanScopes)
        {
            var window = ScoreWindow.Holding(scope, submittedUtcMs, zone);
            span.Parameters["$kind"].Value = kind;
            span.Parameters["$from"].Value = window.FromUtcMs;
            span.Parameters["$until"].Value = window.UntilUtcMs;
            span.ExecuteNonQuery();
        }
    }

    /// <summary>
    /// Makes every kept best again from the scores, the spans in <paramref name="zone"/>: for a file of an older
    /// version, or one a build that keeps fewer bests wrote to since.
    /// </summary>
    public static void Rebuild(SqliteConnection connection, SqliteTransaction transaction, TimeZoneInfo zone)
    {
        // Without the triggers while the tables are made again: the counts are made once at the end instead of a
        // trigger's step for every row. All of it is one transaction, the triggers' removal included.
        Execute(connection, transaction, """
            DROP TRIGGER IF EXISTS bests_counted;
            DROP TRIGGER IF EXISTS bests_uncounted;
            DROP TRIGGER IF EXISTS bests_recounted;
            DROP TRIGGER IF EXISTS span_bests_counted;
            DROP TRIGGER IF EXISTS span_bests_uncounted;
            DROP TRIGGER IF EXISTS span_bests_recounted;
            DELETE FROM span_bests;
            DELETE FROM spans;
            DELETE FROM bests;
            DELETE FROM rank_buckets;
            INSERT INTO bests (board_id, player_id, value)
            SELECT board_id, player_id, MIN(value) FROM scores GROUP BY board_id, player_id;
            """);

        // Each score's spans are worked out here, where the time zone is known; most neighbours share theirs.
        var bests = new Dictionary<(string Board, int Kind, long From, long Until, long Player), long>();
        var last = new ScoreWindow[SpanScopes.Length];
        using (var read = Command(connection, transaction, "SELECT board_id, player_id, value, submitted_utc_ms FROM scores"))
        using (var reader = read.ExecuteReader())
        {
            while (reader.Read())
            {
                string scoreBoard = reader.GetString(0);
                long scorePlayer = reader.GetInt64(1);
                long value = reader.GetInt64(2);
                long at = reader.GetInt64(3);
                for (int s = 0; s < SpanScopes.Length; s++)
                {
                    if (!last[s].Holds(at))
                    {
                        last[s] = ScoreWindow.Holding(SpanScopes[s].Scope, at, zone);
                    }

                    var key = (scoreBoard, SpanScopes[s].Kind, last[s].FromUtcMs, last[s].UntilUtcMs, scorePlayer);
                    if (!bests.TryGetValue(key, out long kept) || value < kept)
                    {
                        bests[key] = value;
                    }
                }
            }
        }

        var ids = new Dictionary<(int Kind, long From, long Until), long>();
        using (var addSpan = Command(connection, transaction, "INSERT INTO spans (kind, from_utc_ms, until_utc_ms) VALUES ($kind, $from, $until) RETURNING id"))
        {
            var kind = addSpan.Parameters.Add("$kind", SqliteType.Integer);
            var from = addSpan.Parameters.Add("$from", SqliteType.Integer);
            var until = addSpan.Parameters.Add("$until", SqliteType.Integer);
            foreach (var span in bests.Keys.Select(k => (k.Kind, k.From, k.Until)).Distinct().Order())
            {
                (kind.Value, from.Value, until.Value) = span;
                ids[span] = Convert.ToInt64(addSpan.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
            }
        }

        // In key order, so the table and its index grow at their ends.
        var rows = bests.Select(b => (b.Key.Board, Span: ids[(b.Key.Kind, b.Key.From, b.Key.Until)], b.Key.Player, Value: b.Value))
            .OrderBy(r => r.Board, StringComparer.Ordinal).ThenBy(r => r.Span).ThenBy(r => r.Player);
        using (var addBest = Command(connection, transaction, "INSERT INTO span_bests (board_id, span_id, player_id, value) VALUES ($board, $span, $player, $value)"))
        {
            var board = addBest.Parameters.Add("$board", SqliteType.Text);
            var spanId = addBest.Parameters.Add("$span", SqliteType.Integer);
            var player = addBest.Parameters.Add("$player", SqliteType.Integer);
            var best = addBest.Parameters.Add("$value", SqliteType.Integer);
            foreach (var row in rows)
            {
                (board.Value, spanId.Value, player.Value, best.Value) = row;
                addBest.ExecuteNonQuery();
            }
        }

        Execute(connection, transaction, """
            INSERT INTO rank_buckets (board_id, span_id, bucket, players)
            SELECT board_id, 0, value >> 10, COUNT(*) FROM bests GROUP BY board_id, value >> 10;
            INSERT INTO rank_buckets (board_id, span_id, bucket, players)
            SELECT board_id, span_id, value >> 10, COUNT(*) FROM span_bests GROUP BY board_id, span_id, value >> 10;
            """ + Triggers);
    }

    private static void Execute(SqliteConnection connection, SqliteTransaction transaction, string sql)
    {
        using var command = Command(connection, transaction, sql);
        command.ExecuteNonQuery();
    }

    private static SqliteCommand SpanCommand(SqliteConnection connection, SqliteTransaction transaction)
    {
        var command = Command(connection, transaction, AddSpanBest);
        command.Parameters.Add("$board", SqliteType.Text);
        command.Parameters.Add("$player", SqliteType.Integer);
        command.Parameters.Add("$value", SqliteType.Integer);
        command.Parameters.Add("$kind", SqliteType.Integer);
        command.Parameters.Add("$from", SqliteType.Integer);
        command.Parameters.Add("$until", SqliteType.Integer);
        return command;
    }

    private static SqliteCommand Command(SqliteConnection connection, SqliteTransaction transaction, string sql)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        return command;
    }
}
