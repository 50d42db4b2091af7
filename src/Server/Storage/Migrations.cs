/*
 * Creates and upgrades the tables of a SQLite or PostgreSQL database. Apply opens one connection,
 * takes a write transaction, reads the highest number in schema_version, and runs the scripts with
 * a higher number in list order, recording each in that table. The pending steps share that single
 * transaction, so a failure in a later one also undoes the earlier ones of the same call. Run cuts
 * a script into single statements, which limits what a script may contain.
 */
using System.Data.Common;

namespace Server.Storage;

/// <summary>
/// The schema, as numbered steps applied in order at start-up. Each step runs once, in one transaction with
/// the row that records it; on PostgreSQL an advisory lock keeps two starting servers from racing.
/// Account ids are random (they are all a client holds), so no identity columns are needed.
/// Times are Unix milliseconds in 64-bit integers.
/// </summary>
public static class Migrations
{
    /// <summary>
    /// One schema change written in both dialects; Apply runs just the script for the open
    /// database, so the two must produce the same tables and columns.
    /// </summary>
    private sealed record Step(int Version, string Sqlite, string Postgres);

    /// <summary>
    /// Keep the numbers ascending and append new steps at the end: Latest reads the last entry, and
    /// the loop in Apply follows list order. Editing a step does not reach databases that already
    /// recorded it. Times are bigint in PostgreSQL because its integer has 32 bits, up to
    /// 2,147,483,647, while Unix milliseconds are above 1,700,000,000,000; SQLite's INTEGER holds
    /// 64 bits. Columns added as NOT NULL carry a default, since existing rows need a value.
    /// </summary>
    private static readonly Step[] Steps =
    [
        new(1,
            """
            CREATE TABLE players (
                id INTEGER PRIMARY KEY,
                name TEXT NOT NULL,
                avatar INTEGER NOT NULL DEFAULT 0,
                cups INTEGER NOT NULL DEFAULT 0,
                health INTEGER NOT NULL DEFAULT 5,
                is_guest INTEGER NOT NULL DEFAULT 1,
                device_id TEXT,
                email TEXT UNIQUE,
                password_hash TEXT,
                phone TEXT UNIQUE,
                created_at INTEGER NOT NULL
            );
            CREATE INDEX players_device ON players (device_id, id) WHERE is_guest = 1;
            CREATE INDEX players_rank ON players (cups DESC, id);
            CREATE TABLE match_cups (
                period_id INTEGER NOT NULL,
                player_id INTEGER NOT NULL REFERENCES players (id) ON DELETE CASCADE,
                cups INTEGER NOT NULL,
                PRIMARY KEY (period_id, player_id)
            );
            CREATE INDEX match_cups_rank ON match_cups (period_id, cups DESC, player_id);
            CREATE TABLE sms_codes (
                phone TEXT PRIMARY KEY,
                code TEXT NOT NULL,
                sent_at INTEGER NOT NULL,
                expires_at INTEGER NOT NULL,
                attempts INTEGER NOT NULL DEFAULT 0
            );
            """,
            """
            CREATE TABLE players (
                id integer PRIMARY KEY,
                name text NOT NULL,
                avatar integer NOT NULL DEFAULT 0,
                cups integer NOT NULL DEFAULT 0,
                health integer NOT NULL DEFAULT 5,
                is_guest integer NOT NULL DEFAULT 1,
                device_id text,
                email text UNIQUE,
                password_hash text,
                phone text UNIQUE,
                created_at bigint NOT NULL
            );
            CREATE INDEX players_device ON players (device_id, id) WHERE is_guest = 1;
            CREATE INDEX players_rank ON players (cups DESC, id);
            CREATE TABLE match_cups (
                period_id integer NOT NULL,
                player_id integer NOT NULL REFERENCES players (id) ON DELETE CASCADE,
                cups integer NOT NULL,
                PRIMARY KEY (period_id, player_id)
            );
            CREATE INDEX match_cups_rank ON match_cups (period_id, cups DESC, player_id);
            CREATE TABLE sms_codes (
                phone text PRIMARY KEY,
                code text NOT NULL,
                sent_at bigint NOT NULL,
                expires_at bigint NOT NULL,
                attempts integer NOT NULL DEFAULT 0
            );
            """),
        // Sessions: the SHA-256 of the account's one live token (a new login replaces it).
        new(2,
            """
            ALTER TABLE players ADD COLUMN session_hash TEXT;
            CREATE UNIQUE INDEX players_session ON players (session_hash)
            """,
            """
            ALTER TABLE players ADD COLUMN session_hash text;
            CREATE UNIQUE INDEX players_session ON players (session_hash)
            """),
        // Limits against farming and guessing: cups won in the running hour, the last health refill, and the
        // SMS codes asked for and wrong codes given per phone number.
        new(3,
            """
            ALTER TABLE players ADD COLUMN cups_hour_start INTEGER NOT NULL DEFAULT 0;
            ALTER TABLE players ADD COLUMN cups_hour_gain INTEGER NOT NULL DEFAULT 0;
            ALTER TABLE players ADD COLUMN health_refilled_at INTEGER NOT NULL DEFAULT 0;
            CREATE TABLE sms_limits (
                phone TEXT PRIMARY KEY,
                hour_start INTEGER NOT NULL,
                hour_codes INTEGER NOT NULL,
                day_start INTEGER NOT NULL,
                day_codes INTEGER NOT NULL,
                day_wrong INTEGER NOT NULL
            )
            """,
            """
            ALTER TABLE players ADD COLUMN cups_hour_start bigint NOT NULL DEFAULT 0;
            ALTER TABLE players ADD COLUMN cups_hour_gain integer NOT NULL DEFAULT 0;
            ALTER TABLE players ADD COLUMN health_refilled_at bigint NOT NULL DEFAULT 0;
            CREATE TABLE sms_limits (
                phone text PRIMARY KEY,
                hour_start bigint NOT NULL,
                hour_codes integer NOT NULL,
                day_start bigint NOT NULL,
                day_codes integer NOT NULL,
                day_wrong integer NOT NULL
            )
            """),
    ];

    /// <summary>
    /// Correct only while the highest number stands last in the list.
    /// </summary>
    public static int Latest => Steps[^1].Version;

    /// <summary>Brings the database up to <see cref="Latest"/>; returns the version it was at before.</summary>
    public static int Apply(Database database)
    {
        // The journal mode is set before the transaction begins, because SQLite cannot switch to
        // WAL inside one.
        using var connection = database.Connect();
        if (database.Kind == DatabaseKind.Sqlite)
        {
            // Persistent in the file: readers never block the writer and a commit is one append.
            connection.Sql("PRAGMA journal_mode = WAL;").ExecuteNonQuery();
        }

        // On SQLite this takes the write lock at once, so a second process starting on the same
        // file waits here and then reads the version the first one committed. Leaving the method
        // by an exception disposes the transaction uncommitted, which rolls everything back.
        using var transaction = Database.BeginWrite(connection);
        // Taken before schema_version is created or read, so a server that had to wait sees the
        // finished steps. PostgreSQL frees the lock when the transaction ends; servers exclude
        // each other only by using the same number.
        if (database.Kind == DatabaseKind.Postgres)
            connection.Sql("SELECT pg_advisory_xact_lock(727365)", transaction).ExecuteNonQuery();
        connection.Sql(
            database.Kind == DatabaseKind.Sqlite
                ? "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER PRIMARY KEY, applied_at INTEGER NOT NULL)"
                : "CREATE TABLE IF NOT EXISTS schema_version (version integer PRIMARY KEY, applied_at bigint NOT NULL)",
            transaction).ExecuteNonQuery();
        // MAX over an empty table is NULL, which ScalarInt returns as null, so a new database
        // counts as version 0.
        int current = connection.Sql("SELECT MAX(version) FROM schema_version", transaction).ScalarInt() ?? 0;
        // Stops a server from running on a schema it does not know; nothing has been changed by
        // then, as the transaction is rolled back.
        if (current > Latest)
            throw new InvalidOperationException(
                $"The database is at schema version {current}, newer than this server's {Latest}.");
        foreach (var step in Steps)
        {
            // With current at 1, step 1 is skipped, 2 and 3 run, and the method returns 1. The
            // value is read once and not advanced in the loop.
            if (step.Version <= current)
                continue;
            Run(connection, transaction, database.Kind == DatabaseKind.Sqlite ? step.Sqlite : step.Postgres);
            // Written in the same transaction as the script, so the record and the change are
            // stored together or not at all. Version is the primary key, so recording a number
            // twice fails.
            connection.Sql("INSERT INTO schema_version (version, applied_at) VALUES (@v, @t)", transaction)
                .With("@v", step.Version)
                .With("@t", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds())
                .ExecuteNonQuery();
        }
        transaction.Commit();
        return current;
    }

    private static void Run(DbConnection connection, DbTransaction transaction, string script)
    {
        // The split knows no SQL syntax: a semicolon inside a string literal, an SQL comment or a
        // trigger body would cut a statement in two. Blank pieces are dropped, so a script may end
        // with or without a semicolon.
        foreach (var statement in script.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            connection.Sql(statement, transaction).ExecuteNonQuery();
    }
}
