using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Server.Storage;

/// <summary>
/// Opens pooled connections to the one database of a server: a SQLite file (write-ahead log, full sync, a busy
/// timeout) or PostgreSQL. Both hold the same tables; <see cref="Migrations"/> creates them.
/// </summary>
public sealed class Database : IDisposable
{
    /// <summary>How long a SQLite writer waits for another one before giving up.</summary>
    public const int BusyTimeoutMilliseconds = 5000;

    // Set on every open: these two are per connection, and a pooled connection may be a fresh one.
    // synchronous=FULL: a commit is on disk (WAL synced) before it returns, so neither a killed process nor a
    // power cut loses it. Writes are few (sign-ups, match results); reads do not sync.
    private const string SqliteConnectionPragmas =
        "PRAGMA busy_timeout = 5000; PRAGMA synchronous = FULL; PRAGMA foreign_keys = ON;";

    /// <summary>
    /// Connections one server holds to PostgreSQL at most, unless its connection string names a pool size: a
    /// burst of match starts must wait for a pooled connection, not take every slot the database server has
    /// (100 by default, shared by all nodes of a cluster).
    /// </summary>
    public const int DefaultPostgresPoolSize = 20;

    private static readonly string[] PoolSizeKeywords = ["maximum pool size", "max pool size", "maxpoolsize", "maximumpoolsize"];

    private readonly string? _sqlite;
    private readonly NpgsqlDataSource? _postgres;

    private Database(DatabaseKind kind, string? sqlite, NpgsqlDataSource? postgres)
    {
        Kind = kind;
        _sqlite = sqlite;
        _postgres = postgres;
    }

    public DatabaseKind Kind { get; }

    /// <summary>The SQL function that picks the larger of two numbers.</summary>
    public string Greatest => Kind == DatabaseKind.Sqlite ? "MAX" : "GREATEST";

    /// <summary>
    /// Ending of a SELECT that locks the rows it reads until the write transaction ends (PostgreSQL); SQLite's
    /// write transaction (<see cref="BeginWrite"/>) already holds the whole database.
    /// </summary>
    public string ForUpdate => Kind == DatabaseKind.Sqlite ? "" : " FOR UPDATE";

    /// <summary>
    /// For SQLite, <paramref name="target"/> is a file path or a full connection string ("Data Source=...");
    /// for PostgreSQL an Npgsql connection string.
    /// </summary>
    public static Database Open(DatabaseKind kind, string target)
    {
        if (kind == DatabaseKind.Postgres)
            return new Database(kind, null, NpgsqlDataSource.Create(WithPoolSize(target)));

        var builder = target.Contains('=')
            ? new SqliteConnectionStringBuilder(target)
            : new SqliteConnectionStringBuilder { DataSource = target };
        builder.Mode = SqliteOpenMode.ReadWriteCreate;
        builder.Pooling = true;
        builder.DefaultTimeout = BusyTimeoutMilliseconds / 1000;
        var directory = Path.GetDirectoryName(Path.GetFullPath(builder.DataSource));
        if (!string.IsNullOrEmpty(directory))
            Directory.CreateDirectory(directory);
        return new Database(kind, builder.ToString(), null);
    }

    private static string WithPoolSize(string connectionString)
    {
        var given = new DbConnectionStringBuilder { ConnectionString = connectionString };
        if (given.Keys.Cast<string>().Any(key => PoolSizeKeywords.Contains(key.ToLowerInvariant())))
            return connectionString;
        return new NpgsqlConnectionStringBuilder(connectionString) { MaxPoolSize = DefaultPostgresPoolSize }.ToString();
    }

    public DbConnection Connect()
    {
        if (_postgres is not null)
            return _postgres.OpenConnection();
        var connection = new SqliteConnection(_sqlite);
        try
        {
            connection.Open();
            using var pragmas = connection.CreateCommand();
            pragmas.CommandText = SqliteConnectionPragmas;
            pragmas.ExecuteNonQuery();
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    public async ValueTask<DbConnection> ConnectAsync(CancellationToken cancellationToken = default)
    {
        if (_postgres is not null)
            return await _postgres.OpenConnectionAsync(cancellationToken).ConfigureAwait(false);
        // SQLite does its work on the calling thread either way.
        return Connect();
    }

    /// <summary>Starts a write transaction; on SQLite it takes the write lock at once (BEGIN IMMEDIATE), so two writers never deadlock.</summary>
    public static DbTransaction BeginWrite(DbConnection connection) =>
        connection is SqliteConnection sqlite ? sqlite.BeginTransaction(deferred: false) : connection.BeginTransaction();

    /// <summary>Whether an error is a broken UNIQUE or PRIMARY KEY constraint.</summary>
    public static bool IsUniqueViolation(Exception e) => e switch
    {
        SqliteException s => s.SqliteErrorCode == 19 && (s.SqliteExtendedErrorCode is 2067 or 1555),
        PostgresException p => p.SqlState == PostgresErrorCodes.UniqueViolation,
        _ => false,
    };

    public void Dispose()
    {
        _postgres?.Dispose();
        if (_sqlite is not null)
            SqliteConnection.ClearPool(new SqliteConnection(_sqlite));
    }
}
