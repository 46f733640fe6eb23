namespace Vantrel.Server.Store;

/// <summary>
/// The tables, one step per schema version. A server applies the steps its database lacks at start, inside one
/// transaction, so a database is always at one whole version.
/// </summary>
internal static class Schema
{
    /// <summary>The steps in order; step n brings a database from version n to n + 1.</summary>
    public static IReadOnlyList<string> Steps(Dialect d) =>
    [
        // 1: players, their friends' names, every accepted score with its ghost, and each player's best per board
        // in two pools: runs driven by hand (0) and every run, scripted ones included (1). rank_counts holds how
        // many bests of a pool lie in each whole second, so a rank is a sum over a few hundred rows, not a count over
        // every player.
        $"""
        CREATE TABLE players (
            {d.IdentityColumn},
            name TEXT NOT NULL,
            name_key TEXT NOT NULL UNIQUE,
            token_hash {d.BlobType} NOT NULL UNIQUE);
        CREATE TABLE friends (
            player_id BIGINT NOT NULL REFERENCES players (id),
            name_key TEXT NOT NULL,
            name TEXT NOT NULL,
            PRIMARY KEY (player_id, name_key));
        CREATE TABLE scores (
            {d.IdentityColumn},
            board TEXT NOT NULL,
            player_id BIGINT NOT NULL REFERENCES players (id),
            value BIGINT NOT NULL,
            finished_utc_ms BIGINT NOT NULL,
            scripted SMALLINT NOT NULL,
            ghost {d.BlobType} NOT NULL);
        CREATE INDEX scores_by_time ON scores (board, finished_utc_ms);
        CREATE INDEX scores_by_player ON scores (player_id, board, value);
        CREATE TABLE bests (
            board TEXT NOT NULL,
            pool SMALLINT NOT NULL,
            player_id BIGINT NOT NULL REFERENCES players (id),
            value BIGINT NOT NULL,
            PRIMARY KEY (board, pool, player_id));
        CREATE INDEX bests_by_value ON bests (board, pool, value, player_id);
        CREATE TABLE rank_counts (
            board TEXT NOT NULL,
            pool SMALLINT NOT NULL,
            bucket BIGINT NOT NULL,
            n BIGINT NOT NULL,
            PRIMARY KEY (board, pool, bucket));
        """,
    ];

    public const string VersionTable = "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)";
}
