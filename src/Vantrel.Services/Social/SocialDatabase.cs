using System.Globalization;
using Microsoft.Data.Sqlite;
using Vantrel.Engine.Platform;

namespace Vantrel.Services.Social;

/// <summary>
/// The SQLite file behind the local social service: players, friends, boards and every submitted score with its
/// time. Each write is one transaction in SQLite's rollback journal, so a kill mid-write loses nothing that was
/// committed. A file that SQLite reports as damaged is set aside next to itself and a fresh one is made.
/// Every value reaches SQL as a parameter.
/// </summary>
internal sealed class SocialDatabase : IDisposable
{
    // 2: each player's best per board kept beside the scores, so the all-time board is read from an index.
    // 3: also each player's best per local day and week, and the counts per bucket of values that make a rank.
    private const int SchemaVersion = 3;

    private const string Schema = """
        CREATE TABLE IF NOT EXISTS players (
            id INTEGER PRIMARY KEY,
            name TEXT NOT NULL UNIQUE COLLATE NOCASE);
        CREATE TABLE IF NOT EXISTS friends (
            player_id INTEGER NOT NULL REFERENCES players(id),
            friend_id INTEGER NOT NULL REFERENCES players(id),
            PRIMARY KEY (player_id, friend_id));
        CREATE TABLE IF NOT EXISTS boards (
            id TEXT PRIMARY KEY,
            title TEXT NOT NULL,
            position INTEGER NOT NULL,
            configured INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS scores (
            id INTEGER PRIMARY KEY,
            board_id TEXT NOT NULL REFERENCES boards(id),
            player_id INTEGER NOT NULL REFERENCES players(id),
            value INTEGER NOT NULL,
            submitted_utc_ms INTEGER NOT NULL);
        CREATE INDEX IF NOT EXISTS scores_by_board ON scores (board_id, player_id, value, submitted_utc_ms);
        """ + KeptBests.Schema;

    // Best value per player in the scopes, ranked from the lowest; equal values share a rank (1, 2, 2, 4). Read from
    // the scores themselves, for a span the kept bests cannot answer alone (the time zone changed inside it).
    private const string RankedCte = """
        WITH best AS (
            SELECT player_id, MIN(value) AS value
            FROM scores
            WHERE board_id = $board
              AND submitted_utc_ms >= $from AND submitted_utc_ms < $until
              AND ($friends_only = 0 OR player_id = $me
                   OR player_id IN (SELECT friend_id FROM friends WHERE player_id = $me))
            GROUP BY player_id),
        ranked AS (
            SELECT player_id, value,
                   RANK() OVER (ORDER BY value) AS rank,
                   ROW_NUMBER() OVER (ORDER BY value, player_id) AS position
            FROM best)
        """;

    // The local user and their friends, each with their kept best; ranked among themselves like the CTE above.
    private const string FriendsAllTime = """
        WITH circle(id) AS (SELECT $me UNION SELECT friend_id FROM friends WHERE player_id = $me),
        best AS (
            SELECT b.player_id, b.value FROM circle CROSS JOIN bests b
            WHERE b.board_id = $board AND b.player_id = circle.id),
        """ + FriendsRanked;

    private const string FriendsInSpan = """
        WITH circle(id) AS (SELECT $me UNION SELECT friend_id FROM friends WHERE player_id = $me),
        best AS (
            SELECT b.player_id, b.value FROM circle CROSS JOIN span_bests b
            WHERE b.board_id = $board AND b.span_id = $span AND b.player_id = circle.id),
        """ + FriendsRanked;

    private const string FriendsRanked = """
        ranked AS (
            SELECT player_id, value,
                   RANK() OVER (ORDER BY value) AS rank,
                   ROW_NUMBER() OVER (ORDER BY value, player_id) AS position
            FROM best)
        SELECT player_id, value, rank, position FROM ranked
        WHERE (position >= $first AND position < $first + $count) OR player_id = $me
        ORDER BY position
        """;

    private const string PageAllTime = "SELECT player_id, value FROM bests WHERE board_id = $board ORDER BY value, player_id LIMIT $count OFFSET $skip";

    private const string PageInSpan = """
        SELECT player_id, value FROM span_bests WHERE board_id = $board AND span_id = $span
        ORDER BY value, player_id LIMIT $count OFFSET $skip
        """;

    private const string OwnAllTime = "SELECT value FROM bests WHERE board_id = $board AND player_id = $me";

    private const string OwnInSpan = "SELECT value FROM span_bests WHERE board_id = $board AND span_id = $span AND player_id = $me";

    // The better bests: whole buckets below the value's, then the better ones inside its bucket.
    private const string BetterAllTime = """
        SELECT (SELECT IFNULL(SUM(players), 0) FROM rank_buckets WHERE board_id = $board AND span_id = 0 AND bucket < $bucket)
             + (SELECT COUNT(*) FROM bests WHERE board_id = $board AND value >= $low AND value < $value)
        """;

    private const string BetterInSpan = """
        SELECT (SELECT IFNULL(SUM(players), 0) FROM rank_buckets WHERE board_id = $board AND span_id = $span AND bucket < $bucket)
             + (SELECT COUNT(*) FROM span_bests WHERE board_id = $board AND span_id = $span AND value >= $low AND value < $value)
        """;

    private readonly string _path;
    private readonly ILog _log;
    private readonly TimeProvider _clock;
    private IReadOnlyList<SocialBoard> _boards = [];
    /// <summary>
    /// Replaced by Recover, so no command or reader may be kept from one call to the next.
    /// </summary>
    private SqliteConnection _connection;

    /// <param name="clock">Its time zone makes the local days and weeks of the kept bests.</param>
    public SocialDatabase(string path, ILog log, TimeProvider clock)
    {
        _path = System.IO.Path.GetFullPath(path);
        _log = log;
        _clock = clock;
        _connection = OpenChecked();
    }

    // A database in memory, for the warm-up alone.
    private SocialDatabase(ILog log, TimeProvider clock)
    {
        _path = ":memory:";
        _log = log;
        _clock = clock;
        _connection = Open(_path, clock);
    }

    /// <summary>
    /// Loads SQLite and runs what opening the file and signing in run, once, on a database in memory: the first open
    /// of the file, which a race's first frame waits for, then finds the library loaded and its code compiled.
    /// Nothing is written to any file.
    /// </summary>
    public static void WarmUp(ILog log)
    {
        using var database = new SocialDatabase(log, TimeProvider.System);
        _ = QuickCheck(database._connection);
        database.ConfigureBoards([new SocialBoard("warm-up", "Warm-up")]);
        var player = database.EnsurePlayer("warm-up");
        database.SetFriends(player.Id, ["friend"]);
        _ = database.IsConfigured("warm-up");
    }

    public string Path => _path;

    /// <summary>Raised after a damaged file was replaced by an empty one.</summary>
    public event Action? Recreated;

    /// <summary>True for the errors SQLite gives for a file that is not, or no longer, a sound database.</summary>
    public static bool IsDamage(SqliteException e) => e.SqliteErrorCode is 11 or 26;

    /// <summary>Sets the damaged file aside and starts again with an empty one holding the configured boards.</summary>
    public void Recover(string reason)
    {
        // The order matters: the file is released before it is moved, the new connection stands
        // before the boards are written, and Recreated comes last because its handler uses this
        // object again.
        _connection.Dispose();
        SetAside(reason);
        _connection = OpenFresh();
        WriteBoards();
        Recreated?.Invoke();
    }

    public void ConfigureBoards(IReadOnlyList<SocialBoard> boards)
    {
        _boards = boards;
        WriteBoards();
    }

    public bool IsConfigured(string boardId)
    {
        using var command = Command("SELECT 1 FROM boards WHERE id = $id AND configured = 1");
        command.Parameters.AddWithValue("$id", boardId);
        return command.ExecuteScalar() is not null;
    }

    /// <summary>The player named <paramref name="name"/> (letter case aside), made when new.</summary>
    public UserProfile EnsurePlayer(string name)
    {
        // An existing name makes the insert do nothing, so the select that follows finds the row
        // either way. The name column ignores letter case: "anna" finds a stored "Anna" and
        // returns that spelling.
        using (var insert = Command("INSERT INTO players (name) VALUES ($name) ON CONFLICT (name) DO NOTHING"))
        {
            insert.Parameters.AddWithValue("$name", name);
            insert.ExecuteNonQuery();
        }

        using var select = Command("SELECT id, name FROM players WHERE name = $name");
        select.Parameters.AddWithValue("$name", name);
        using var reader = select.ExecuteReader();
        reader.Read();
        return new UserProfile(IdText(reader.GetInt64(0)), reader.GetString(1));
    }

    /// <summary>
    /// Makes <paramref name="names"/> the friends of <paramref name="playerId"/>: players made where new, and the
    /// friends replaced, all in one transaction with one prepared command per statement. A settings file may name a
    /// great many friends; a transaction of its own for each would cost a flush to disk per name.
    /// </summary>
    public void SetFriends(string playerId, IReadOnlyList<string> names)
    {
        long me = ParseId(playerId);
        using var transaction = _connection.BeginTransaction();
        using (var clear = Command("DELETE FROM friends WHERE player_id = $me", transaction))
        {
            clear.Parameters.AddWithValue("$me", me);
            clear.ExecuteNonQuery();
        }

        using var ensure = Command("INSERT INTO players (name) VALUES ($name) ON CONFLICT (name) DO NOTHING", transaction);
        var ensureName = ensure.Parameters.Add("$name", SqliteType.Text);
        using var add = Command("""
            INSERT INTO friends (player_id, friend_id)
            SELECT $me, id FROM players WHERE name = $name AND id <> $me
            ON CONFLICT DO NOTHING
            """, transaction);
        add.Parameters.AddWithValue("$me", me);
        var addName = add.Parameters.Add("$name", SqliteType.Text);
        foreach (var name in names)
        {
            ensureName.Value = name;
            ensure.ExecuteNonQuery();
            addName.Value = name;
            add.ExecuteNonQuery();
        }

        transaction.Commit();
    }

    public IReadOnlyList<UserProfile> Friends(string playerId)
    {
        using var command = Command("""
            SELECT p.id, p.name FROM friends f JOIN players p ON p.id = f.friend_id
            WHERE f.player_id = $me ORDER BY p.name COLLATE NOCASE
            """);
        command.Parameters.AddWithValue("$me", ParseId(playerId));
        return ReadProfiles(command);
    }

    public void AddScore(string boardId, string playerId, long value, long submittedUtcMs)
    {
        long player = ParseId(playerId);
        using var transaction = _connection.BeginTransaction();
        using (var command = Command("INSERT INTO scores (board_id, player_id, value, submitted_utc_ms) VALUES ($board, $player, $value, $at)", transaction))
        {
            command.Parameters.AddWithValue("$board", boardId);
            command.Parameters.AddWithValue("$player", player);
            command.Parameters.AddWithValue("$value", value);
            command.Parameters.AddWithValue("$at", submittedUtcMs);
            command.ExecuteNonQuery();
        }

        KeptBests.Add(_connection, transaction, boardId, player, value, submittedUtcMs, _clock.LocalTimeZone);
        transaction.Commit();
    }

    /// <summary>
    /// The entries of positions <paramref name="first"/> to first + count - 1 and the player's own entry, from the kept
    /// bests of the scope's span; from the scores themselves only when the kept spans do not match the one asked for.
    /// </summary>
    public (List<ScoreEntry> Entries, ScoreEntry? Own) Ranked(
        string boardId, string playerId, bool friendsOnly, LeaderboardTimeScope scope, int first, int count)
    {
        long me = ParseId(playerId);
        long span = KeptBests.AllTimeSpan;
        if (scope != LeaderboardTimeScope.AllTime)
        {
            var window = ScoreWindow.For(scope, _clock);
            switch (KeptSpan(KeptBests.KindOf(scope), window, out span))
            {
                case SpanState.Empty:
                    return ([], null);
                case SpanState.Mixed:
                    return RankedFromScores(boardId, me, friendsOnly, window, first, count);
            }
        }

        return friendsOnly ? RankedFriends(boardId, span, me, first, count) : RankedEveryone(boardId, span, me, first, count);
    }

    private enum SpanState
    {
        Kept,
        Empty,
        Mixed,
    }

    /// <summary>
    /// The kept span that is exactly <paramref name="window"/>. Scores are kept under the span holding them in the
    /// time zone of their submission; after a change of zone another kept span may overlap the window, and then only
    /// the scores tell which of its times fall inside.
    /// </summary>
    private SpanState KeptSpan(int kind, ScoreWindow window, out long span)
    {
        span = -1;
        using var command = Command("SELECT id, from_utc_ms, until_utc_ms FROM spans WHERE kind = $kind AND from_utc_ms < $until AND until_utc_ms > $from");
        command.Parameters.AddWithValue("$kind", kind);
        command.Parameters.AddWithValue("$from", window.FromUtcMs);
        command.Parameters.AddWithValue("$until", window.UntilUtcMs);
        using var reader = command.ExecuteReader();
        var state = SpanState.Empty;
        while (reader.Read())
        {
            if (state != SpanState.Empty || reader.GetInt64(1) != window.FromUtcMs || reader.GetInt64(2) != window.UntilUtcMs)
            {
                return SpanState.Mixed;
            }

            span = reader.GetInt64(0);
            state = SpanState.Kept;
        }

        return state;
    }

    /// <summary>
    /// Everyone's board from the kept bests: a page in order of value (then player) and the ranks, where a rank is one
    /// more than the number of better bests, so equal values share one (1, 2, 2, 4).
    /// </summary>
    private (List<ScoreEntry> Entries, ScoreEntry? Own) RankedEveryone(string boardId, long span, long me, int first, int count)
    {
        bool allTime = span == KeptBests.AllTimeSpan;
        var entries = new List<ScoreEntry>(Math.Max(0, count));
        using (var page = Command(allTime ? PageAllTime : PageInSpan))
        {
            page.Parameters.AddWithValue("$board", boardId);
            page.Parameters.AddWithValue("$span", span);
            page.Parameters.AddWithValue("$count", Math.Max(0, count));
            page.Parameters.AddWithValue("$skip", first - 1L);
            using var reader = page.ExecuteReader();
            long position = first;
            int rank = 0;
            long previous = 0;
            while (reader.Read())
            {
                long value = reader.GetInt64(1);
                if (entries.Count == 0)
                {
                    rank = Better(boardId, span, value) + 1;
                }
                else if (value != previous)
                {
                    rank = (int)position;
                }

                entries.Add(new ScoreEntry(boardId, value, IdText(reader.GetInt64(0)), rank));
                previous = value;
                position++;
            }
        }

        using var mine = Command(allTime ? OwnAllTime : OwnInSpan);
        mine.Parameters.AddWithValue("$board", boardId);
        mine.Parameters.AddWithValue("$span", span);
        mine.Parameters.AddWithValue("$me", me);
        ScoreEntry? own = mine.ExecuteScalar() is long best ? new ScoreEntry(boardId, best, IdText(me), Better(boardId, span, best) + 1) : null;
        return (entries, own);
    }

    private int Better(string boardId, long span, long value)
    {
        long bucket = KeptBests.BucketOf(value);
        using var command = Command(span == KeptBests.AllTimeSpan ? BetterAllTime : BetterInSpan);
        command.Parameters.AddWithValue("$board", boardId);
        command.Parameters.AddWithValue("$span", span);
        command.Parameters.AddWithValue("$bucket", bucket);
        command.Parameters.AddWithValue("$low", bucket << KeptBests.BucketShift);
        command.Parameters.AddWithValue("$value", value);
        return Convert.ToInt32(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    private (List<ScoreEntry> Entries, ScoreEntry? Own) RankedFriends(string boardId, long span, long me, int first, int count)
    {
        using var command = Command(span == KeptBests.AllTimeSpan ? FriendsAllTime : FriendsInSpan);
        command.Parameters.AddWithValue("$board", boardId);
        command.Parameters.AddWithValue("$span", span);
        command.Parameters.AddWithValue("$me", me);
        command.Parameters.AddWithValue("$first", first);
        command.Parameters.AddWithValue("$count", count);
        return ReadRanked(command, boardId, me, first, count);
    }

    private (List<ScoreEntry> Entries, ScoreEntry? Own) RankedFromScores(
        string boardId, long me, bool friendsOnly, ScoreWindow window, int first, int count)
    {
        using var command = RankedCommand(boardId, me, friendsOnly, window, """
            SELECT player_id, value, rank, position FROM ranked
            WHERE (position >= $first AND position < $first + $count) OR player_id = $me
            ORDER BY position
            """);
        command.Parameters.AddWithValue("$first", first);
        command.Parameters.AddWithValue("$count", count);
        return ReadRanked(command, boardId, me, first, count);
    }

    /// <summary>Rows of player, value, rank and position: the page's entries and the player's own.</summary>
    private static (List<ScoreEntry> Entries, ScoreEntry? Own) ReadRanked(SqliteCommand command, string boardId, long me, int first, int count)
    {
        var entries = new List<ScoreEntry>();
        ScoreEntry? own = null;
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            long player = reader.GetInt64(0);
            long position = reader.GetInt64(3);
            var entry = new ScoreEntry(boardId, reader.GetInt64(1), IdText(player), reader.GetInt32(2));
            if (player == me)
            {
                own = entry;
            }

            if (position >= first && position < (long)first + count)
            {
                entries.Add(entry);
            }
        }

        return (entries, own);
    }

    /// <summary>The profiles of <paramref name="ids"/> in their order; ids of nobody are left out.</summary>
    public List<UserProfile> Profiles(IReadOnlyList<string> ids)
    {
        var result = new List<UserProfile>();
        using var command = Command("SELECT id, name FROM players WHERE id = $id");
        // One command serves all ids: the parameter changes on each pass, and the reader is
        // disposed at the end of a pass, before the command runs again.
        var parameter = command.Parameters.Add("$id", SqliteType.Integer);
        foreach (var id in ids)
        {
            if (!long.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out long key))
            {
                continue;
            }

            parameter.Value = key;
            using var reader = command.ExecuteReader();
            if (reader.Read())
            {
                result.Add(new UserProfile(IdText(reader.GetInt64(0)), reader.GetString(1)));
            }
        }

        return result;
    }

    public IReadOnlyList<SocialBoard> ConfiguredBoards => _boards;

    public void Dispose() => _connection.Dispose();

    private static string IdText(long id) => id.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Anything but plain digits, such as "12a" or "-5", gives -1. SQLite numbers the players from
    /// 1 upwards, so -1 matches no one.
    /// </summary>
    private static long ParseId(string id) =>
        long.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out long key) ? key : -1;

    /// <summary>
    /// Expects the id in the first column and the name in the second.
    /// </summary>
    private static List<UserProfile> ReadProfiles(SqliteCommand command)
    {
        var result = new List<UserProfile>();
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            result.Add(new UserProfile(IdText(reader.GetInt64(0)), reader.GetString(1)));
        }

        return result;
    }

    /// <summary>
    /// The select text follows the CTE and reads from ranked. The CTE's parameters are bound here;
    /// those of the select are left to the caller, who also disposes the command.
    /// </summary>
    private SqliteCommand RankedCommand(string boardId, long playerId, bool friendsOnly, ScoreWindow window, string select)
    {
        var command = Command(RankedCte + select);
        command.Parameters.AddWithValue("$board", boardId);
        command.Parameters.AddWithValue("$me", playerId);
        command.Parameters.AddWithValue("$friends_only", friendsOnly ? 1 : 0);
        command.Parameters.AddWithValue("$from", window.FromUtcMs);
        command.Parameters.AddWithValue("$until", window.UntilUtcMs);
        return command;
    }

    private SqliteCommand Command(string sql, SqliteTransaction? transaction = null)
    {
        var command = _connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        return command;
    }

    private void WriteBoards()
    {
        // Every start configures the same boards: a write would cost the file its flushes to disk each time.
        if (StoredBoardsMatch())
        {
            return;
        }

        using var transaction = _connection.BeginTransaction();
        using (var clear = Command("UPDATE boards SET configured = 0", transaction))
        {
            clear.ExecuteNonQuery();
        }

        using var upsert = Command("""
            INSERT INTO boards (id, title, position, configured) VALUES ($id, $title, $position, 1)
            ON CONFLICT (id) DO UPDATE SET title = excluded.title, position = excluded.position, configured = 1
            """, transaction);
        var id = upsert.Parameters.Add("$id", SqliteType.Text);
        var title = upsert.Parameters.Add("$title", SqliteType.Text);
        var position = upsert.Parameters.Add("$position", SqliteType.Integer);
        for (int i = 0; i < _boards.Count; i++)
        {
            id.Value = _boards[i].Id;
            title.Value = _boards[i].Title;
            position.Value = i;
            upsert.ExecuteNonQuery();
        }

        transaction.Commit();
    }

    private bool StoredBoardsMatch()
    {
        using var command = Command("SELECT id, title, position, configured FROM boards ORDER BY configured DESC, position");
        using var reader = command.ExecuteReader();
        int i = 0;
        while (reader.Read())
        {
            bool configured = reader.GetInt64(3) == 1;
            if (!configured)
            {
                // Boards no longer configured stay for their scores; one that is wanted again needs a write.
                string id = reader.GetString(0);
                for (int k = 0; k < _boards.Count; k++)
                {
                    if (_boards[k].Id == id)
                    {
                        return false;
                    }
                }

                continue;
            }

            if (i >= _boards.Count || reader.GetString(0) != _boards[i].Id || reader.GetString(1) != _boards[i].Title || reader.GetInt64(2) != i)
            {
                return false;
            }

            i++;
        }

        return i == _boards.Count;
    }

    /// <summary>Opens the file and checks it; a damaged one is set aside once and replaced.</summary>
    private SqliteConnection OpenChecked()
    {
        // Damage shows in two ways: opening throws, or the file opens and quick_check reports a
        // problem. Other SQLite errors, such as a locked file, are not caught and leave the file
        // in place.
        string? problem;
        try
        {
            var connection = Open();
            problem = QuickCheck(connection);
            if (problem is null)
            {
                return connection;
            }

            connection.Dispose();
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            problem = e.Message;
        }

        SetAside(problem);
        return OpenFresh();
    }

    private SqliteConnection OpenFresh()
    {
        var connection = Open();
        string? problem = QuickCheck(connection);
        // A new file that fails is not set aside in turn; the exception ends the attempt after one
        // replacement.
        if (problem is not null)
        {
            connection.Dispose();
            throw new InvalidOperationException($"the new leaderboard database {_path} fails its check: {problem}");
        }

        return connection;
    }

    private SqliteConnection Open()
    {
        var directory = System.IO.Path.GetDirectoryName(_path);
        if (!string.IsNullOrEmpty(directory))
        {
            Directory.CreateDirectory(directory);
        }

        return Open(_path, _clock);
    }

    private static SqliteConnection Open(string dataSource, TimeProvider clock)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = dataSource,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        };
        var connection = new SqliteConnection(builder.ConnectionString);
        try
        {
            connection.Open();
            using var setup = connection.CreateCommand();
            setup.CommandText = "PRAGMA foreign_keys = ON; PRAGMA journal_mode = DELETE; PRAGMA synchronous = FULL;";
            setup.ExecuteNonQuery();
            // The schema's statements write nothing when it is all there; the version is written only when it
            // differs, since each write to the file costs its flushes to disk at every start. One transaction
            // holds them all: on a new file each statement on its own was a commit with its flushes (about 80 of
            // them). Deferred, so a start that writes nothing takes no more of a lock than its reads need.
            using var transaction = connection.BeginTransaction(deferred: true);
            setup.Transaction = transaction;
            setup.CommandText = Schema;
            setup.ExecuteNonQuery();
            setup.CommandText = "PRAGMA user_version;";
            if (Convert.ToInt64(setup.ExecuteScalar(), CultureInfo.InvariantCulture) != SchemaVersion)
            {
                KeptBests.Rebuild(connection, transaction, clock.LocalTimeZone);
                setup.CommandText = $"PRAGMA user_version = {SchemaVersion};";
                setup.ExecuteNonQuery();
            }

            transaction.Commit();

            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static string? QuickCheck(SqliteConnection connection)
    {
        using var check = connection.CreateCommand();
        check.CommandText = "PRAGMA quick_check";
        // A sound file gives the single row "ok"; otherwise the first row becomes the reported
        // problem, and no text at all counts as a problem too.
        var result = check.ExecuteScalar() as string;
        return result == "ok" ? null : result ?? "no answer";
    }

    private void SetAside(string? problem)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{_path}.damaged-{stamp}";
        // The stamp is exact to the second, so another damaged file within the same second gets
        // "-2", the next "-3".
        for (int n = 2; File.Exists(target); n++)
        {
            target = $"{_path}.damaged-{stamp}-{n}";
        }

        if (File.Exists(_path))
        {
            File.Move(_path, target);
        }

        // The side files move under the same new name. A journal left behind could be taken by
        // SQLite as belonging to the new database and be rolled back into it.
        foreach (var suffix in new[] { "-journal", "-wal", "-shm" })
        {
            if (File.Exists(_path + suffix))
            {
                File.Move(_path + suffix, target + suffix);
            }
        }

        _log.Warning($"leaderboard database {_path} was damaged ({problem}); set aside as {target} and started anew");
    }
}
