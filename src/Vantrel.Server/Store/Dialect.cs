using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Vantrel.Server.Store;

/// <summary>
/// What differs between the two databases the server runs on: how a connection is made, the column types of the
/// schema, and how a writer keeps others off a row. Every statement is otherwise the same text with "@" parameters.
/// </summary>
internal abstract class Dialect : IDisposable
{
    public abstract string Name { get; }

    /// <summary>An identity key column: "id ... PRIMARY KEY".</summary>
    public abstract string IdentityColumn { get; }

    public abstract string BlobType { get; }

    /// <summary>Appended to a SELECT inside a write: locks the rows read until the transaction ends.</summary>
    public abstract string ForUpdate { get; }

    /// <summary>An open connection.</summary>
    public abstract Task<DbConnection> OpenAsync(CancellationToken cancel);

    /// <summary>Keeps other servers starting at the same moment from migrating the schema at the same time.</summary>
    public abstract Task LockForMigrationAsync(DbConnection connection, DbTransaction transaction, CancellationToken cancel);

    public virtual void Dispose()
    {
    }

    public static Dialect Sqlite(string path) => new SqliteDialect(path);

    public static Dialect Postgres(string connectionString) => new PostgresDialect(connectionString);

    private sealed class SqliteDialect : Dialect
    {
        private readonly string _connectionString;

        public SqliteDialect(string path)
        {
            _connectionString = new SqliteConnectionStringBuilder
            {
                DataSource = path,
                Mode = SqliteOpenMode.ReadWriteCreate,
                Pooling = true,
                DefaultTimeout = 30,
            }.ConnectionString;
        }

        public override string Name => "SQLite";

        public override string IdentityColumn => "id INTEGER PRIMARY KEY";

        public override string BlobType => "BLOB";

        // SQLite has one writer at a time: every write transaction begins IMMEDIATE and holds the whole file.
        public override string ForUpdate => string.Empty;

        public override async Task<DbConnection> OpenAsync(CancellationToken cancel)
        {
            var connection = new SqliteConnection(_connectionString);
            try
            {
                await connection.OpenAsync(cancel);
                using var setup = connection.CreateCommand();
                setup.CommandText = "PRAGMA journal_mode = WAL; PRAGMA synchronous = FULL; PRAGMA foreign_keys = ON;";
                await setup.ExecuteNonQueryAsync(cancel);
                return connection;
            }
            catch
            {
                await connection.DisposeAsync();
                throw;
            }
        }

        public override Task LockForMigrationAsync(DbConnection connection, DbTransaction transaction, CancellationToken cancel) => Task.CompletedTask;
    }

    private sealed class PostgresDialect(string connectionString) : Dialect
    {
        // An arbitrary constant all servers of this game agree on.
        private const long MigrationLock = 0x56414E5452454C;

        private readonly NpgsqlDataSource _source = NpgsqlDataSource.Create(connectionString);

        public override string Name => "PostgreSQL";

        public override string IdentityColumn => "id BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY";

        public override string BlobType => "BYTEA";

        public override string ForUpdate => " FOR UPDATE";

        public override async Task<DbConnection> OpenAsync(CancellationToken cancel) => await _source.OpenConnectionAsync(cancel);

        public override async Task LockForMigrationAsync(DbConnection connection, DbTransaction transaction, CancellationToken cancel)
        {
            await using var command = connection.CreateCommand();
            command.Transaction = transaction;
            command.CommandText = "SELECT pg_advisory_xact_lock(@key)";
            var key = command.CreateParameter();
            key.ParameterName = "key";
            key.Value = MigrationLock;
            command.Parameters.Add(key);
            await command.ExecuteNonQueryAsync(cancel);
        }

        public override void Dispose() => _source.Dispose();
    }
}
