using Server.Storage;

namespace Server.Cluster;

/// <summary>
/// The tables and queries Orleans' ADO.NET clustering reads on PostgreSQL: <c>OrleansQuery</c> (the query text
/// of each key), the membership version row of a cluster and one membership row per node and generation.
/// Created if missing and the query texts rewritten at every start, under an advisory lock, so nodes of one
/// version agree on them. A membership write succeeds only if the cluster's version row still has the version the
/// node read (the update of that row takes its lock first, so of two racing writers one sees a newer version and
/// writes nothing).
/// </summary>
internal static class ClusterSchema
{
    private const long LockKey = 727366;

    private static readonly string[] Tables =
    [
        """
        CREATE TABLE IF NOT EXISTS OrleansQuery (
            QueryKey varchar(64) PRIMARY KEY,
            QueryText text NOT NULL
        )
        """,
        """
        CREATE TABLE IF NOT EXISTS OrleansMembershipVersionTable (
            DeploymentId varchar(150) PRIMARY KEY,
            Timestamp timestamptz NOT NULL DEFAULT now(),
            Version integer NOT NULL DEFAULT 0
        )
        """,
        """
        CREATE TABLE IF NOT EXISTS OrleansMembershipTable (
            DeploymentId varchar(150) NOT NULL REFERENCES OrleansMembershipVersionTable (DeploymentId),
            Address varchar(45) NOT NULL,
            Port integer NOT NULL,
            Generation integer NOT NULL,
            SiloName varchar(150) NOT NULL,
            HostName varchar(150) NOT NULL,
            Status integer NOT NULL,
            ProxyPort integer,
            SuspectTimes text,
            StartTime timestamptz NOT NULL,
            IAmAliveTime timestamptz NOT NULL,
            PRIMARY KEY (DeploymentId, Address, Port, Generation)
        )
        """,
    ];

    private const string MemberColumns =
        "v.DeploymentId, m.Address, m.Port, m.Generation, m.SiloName, m.HostName, m.Status, m.ProxyPort, " +
        "m.SuspectTimes, m.StartTime, m.IAmAliveTime, v.Version";

    /// <summary>Query key and text; parameters are Orleans' column names.</summary>
    internal static readonly (string Key, string Text)[] Queries =
    [
        ("UpdateIAmAlivetimeKey", """
            UPDATE OrleansMembershipTable SET IAmAliveTime = @IAmAliveTime
            WHERE DeploymentId = @DeploymentId AND Address = @Address AND Port = @Port AND Generation = @Generation
            """),
        ("InsertMembershipVersionKey", """
            WITH inserted AS (
                INSERT INTO OrleansMembershipVersionTable (DeploymentId) VALUES (@DeploymentId)
                ON CONFLICT (DeploymentId) DO NOTHING RETURNING 1)
            SELECT count(*)::integer FROM inserted
            """),
        ("InsertMembershipKey", """
            WITH bumped AS (
                UPDATE OrleansMembershipVersionTable SET Version = Version + 1, Timestamp = now()
                WHERE DeploymentId = @DeploymentId AND Version = @Version
                RETURNING DeploymentId),
            inserted AS (
                INSERT INTO OrleansMembershipTable (DeploymentId, Address, Port, Generation, SiloName, HostName,
                    Status, ProxyPort, StartTime, IAmAliveTime)
                SELECT DeploymentId, @Address, @Port, @Generation, @SiloName, @HostName, @Status, @ProxyPort,
                    @StartTime, @IAmAliveTime
                FROM bumped
                ON CONFLICT DO NOTHING RETURNING 1)
            SELECT count(*)::integer FROM inserted
            """),
        ("UpdateMembershipKey", """
            WITH bumped AS (
                UPDATE OrleansMembershipVersionTable SET Version = Version + 1, Timestamp = now()
                WHERE DeploymentId = @DeploymentId AND Version = @Version
                RETURNING DeploymentId),
            updated AS (
                UPDATE OrleansMembershipTable m
                SET Status = @Status, SuspectTimes = @SuspectTimes, IAmAliveTime = @IAmAliveTime
                FROM bumped
                WHERE m.DeploymentId = bumped.DeploymentId AND m.Address = @Address AND m.Port = @Port
                    AND m.Generation = @Generation
                RETURNING 1)
            SELECT count(*)::integer FROM updated
            """),
        ("MembershipReadRowKey", $"""
            SELECT {MemberColumns}
            FROM OrleansMembershipVersionTable v
            LEFT JOIN OrleansMembershipTable m ON m.DeploymentId = v.DeploymentId
                AND m.Address = @Address AND m.Port = @Port AND m.Generation = @Generation
            WHERE v.DeploymentId = @DeploymentId
            """),
        ("MembershipReadAllKey", $"""
            SELECT {MemberColumns}
            FROM OrleansMembershipVersionTable v
            LEFT JOIN OrleansMembershipTable m ON m.DeploymentId = v.DeploymentId
            WHERE v.DeploymentId = @DeploymentId
            """),
        ("DeleteMembershipTableEntriesKey", """
            DELETE FROM OrleansMembershipTable WHERE DeploymentId = @DeploymentId;
            DELETE FROM OrleansMembershipVersionTable WHERE DeploymentId = @DeploymentId
            """),
        ("GatewaysQueryKey", """
            SELECT Address, ProxyPort, Generation FROM OrleansMembershipTable
            WHERE DeploymentId = @DeploymentId AND Status = @Status AND ProxyPort > 0
            """),
        // Rows of nodes that are not active and have not reported since the given time.
        ("CleanupDefunctSiloEntriesKey", """
            DELETE FROM OrleansMembershipTable
            WHERE DeploymentId = @DeploymentId AND IAmAliveTime < @IAmAliveTime AND Status <> 3
            """),
        // One dead node's row (status 6); a dead generation never comes back.
        ("CleanupDefunctSiloEntryKey", """
            DELETE FROM OrleansMembershipTable
            WHERE DeploymentId = @DeploymentId AND Address = @Address AND Port = @Port
                AND Generation = @Generation AND Status = 6
            """),
    ];

    public static void Apply(Database database)
    {
        if (database.Kind != DatabaseKind.Postgres)
            throw new InvalidOperationException("Server:Cluster Postgres needs Server:Database Postgres.");
        using var connection = database.Connect();
        using var transaction = Database.BeginWrite(connection);
        connection.Sql($"SELECT pg_advisory_xact_lock({LockKey})", transaction).ExecuteNonQuery();
        foreach (var table in Tables)
            connection.Sql(table, transaction).ExecuteNonQuery();
        foreach (var (key, text) in Queries)
        {
            connection.Sql("""
                INSERT INTO OrleansQuery (QueryKey, QueryText) VALUES (@k, @t)
                ON CONFLICT (QueryKey) DO UPDATE SET QueryText = EXCLUDED.QueryText
                """, transaction).With("@k", key).With("@t", text).ExecuteNonQuery();
        }
        transaction.Commit();
    }
}
