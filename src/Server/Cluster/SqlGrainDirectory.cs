using System.Data.Common;
using Orleans.GrainDirectory;
using Orleans.Runtime;
using Server.Storage;

namespace Server.Cluster;

/// <summary>
/// Where the gathering and the match grains are active, kept in the server's database (table
/// <c>cluster_grains</c>, rows per cluster id) instead of Orleans' in-cluster directory. Orleans' own directory spreads its entries
/// over the nodes and deactivates every grain whose entry lived on a node that is lost, even grains running on
/// nodes that stay; with the entries in the database, a lost node takes only its own grains with it (Orleans
/// removes their rows through <see cref="UnregisterSilos"/>). One row per active grain: written once when a
/// match starts, deleted when it ends.
/// </summary>
internal sealed class SqlGrainDirectory(Database database, string clusterId) : IGrainDirectory
{
    /// <summary>Creates the table if missing (SQLite or PostgreSQL).</summary>
    public static void EnsureTable(Database database)
    {
        using var connection = database.Connect();
        connection.Sql("""
            CREATE TABLE IF NOT EXISTS cluster_grains (
                cluster_id text NOT NULL,
                grain_id text NOT NULL,
                silo text NOT NULL,
                activation_id text NOT NULL,
                membership_version bigint NOT NULL,
                PRIMARY KEY (cluster_id, grain_id)
            )
            """).ExecuteNonQuery();
    }

    public Task<GrainAddress?> Register(GrainAddress address) => Register(address, null);

    public async Task<GrainAddress?> Register(GrainAddress address, GrainAddress? previousAddress)
    {
        await using var connection = await database.ConnectAsync().ConfigureAwait(false);
        await using var transaction = Database.BeginWrite(connection);
        string grain = address.GrainId.ToString();
        if (previousAddress is not null)
        {
            await connection.Sql("DELETE FROM cluster_grains WHERE cluster_id = @c AND grain_id = @g AND activation_id = @a", transaction)
                .With("@c", clusterId).With("@g", grain).With("@a", previousAddress.ActivationId.ToParsableString())
                .ExecuteNonQueryAsync().ConfigureAwait(false);
        }
        await connection.Sql("""
            INSERT INTO cluster_grains (cluster_id, grain_id, silo, activation_id, membership_version)
            VALUES (@c, @g, @s, @a, @v)
            ON CONFLICT (cluster_id, grain_id) DO NOTHING
            """, transaction)
            .With("@c", clusterId)
            .With("@g", grain)
            .With("@s", address.SiloAddress!.ToParsableString())
            .With("@a", address.ActivationId.ToParsableString())
            .With("@v", address.MembershipVersion.Value)
            .ExecuteNonQueryAsync().ConfigureAwait(false);
        var registered = await ReadAsync(connection, transaction, clusterId, address.GrainId).ConfigureAwait(false);
        await transaction.CommitAsync().ConfigureAwait(false);
        return registered;
    }

    public async Task<GrainAddress?> Lookup(GrainId grainId)
    {
        await using var connection = await database.ConnectAsync().ConfigureAwait(false);
        return await ReadAsync(connection, null, clusterId, grainId).ConfigureAwait(false);
    }

    public async Task Unregister(GrainAddress address)
    {
        await using var connection = await database.ConnectAsync().ConfigureAwait(false);
        await connection.Sql("DELETE FROM cluster_grains WHERE cluster_id = @c AND grain_id = @g AND activation_id = @a")
            .With("@c", clusterId).With("@g", address.GrainId.ToString()).With("@a", address.ActivationId.ToParsableString())
            .ExecuteNonQueryAsync().ConfigureAwait(false);
    }

    public async Task UnregisterSilos(List<SiloAddress> siloAddresses)
    {
        await using var connection = await database.ConnectAsync().ConfigureAwait(false);
        foreach (var silo in siloAddresses)
        {
            await connection.Sql("DELETE FROM cluster_grains WHERE cluster_id = @c AND silo = @s")
                .With("@c", clusterId).With("@s", silo.ToParsableString())
                .ExecuteNonQueryAsync().ConfigureAwait(false);
        }
    }

    private static async Task<GrainAddress?> ReadAsync(DbConnection connection, DbTransaction? transaction,
        string clusterId, GrainId grainId)
    {
        await using var command = connection
            .Sql("SELECT silo, activation_id, membership_version FROM cluster_grains WHERE cluster_id = @c AND grain_id = @g",
                transaction)
            .With("@c", clusterId).With("@g", grainId.ToString());
        await using var reader = await command.ExecuteReaderAsync().ConfigureAwait(false);
        if (!await reader.ReadAsync().ConfigureAwait(false))
            return null;
        return new GrainAddress
        {
            GrainId = grainId,
            SiloAddress = SiloAddress.FromParsableString(reader.GetString(0)),
            ActivationId = ActivationId.FromParsableString(reader.GetString(1)),
            MembershipVersion = new MembershipVersion(reader.GetInt64(2)),
        };
    }
}
