/*
 * Starts 150 queries at once through one pooled database and passes only if each gets a connection
 * and finishes; with no PostgreSQL server named, it returns early.
 */
using Server.Storage;
using Xunit;
using Xunit.Abstractions;

namespace Server.Tests.Storage;

public sealed class PostgresPoolTests(ITestOutputHelper output)
{
    [Fact]
    public async Task A_burst_of_queries_waits_for_pooled_connections_instead_of_taking_every_slot_of_the_database_server()
    {
        if (PostgresStoreTests.ConnectionStringOr(output) is not { } connectionString)
            return;
        using var database = Database.Open(DatabaseKind.Postgres, connectionString);
        // More at once than the database server has slots (100 by default): each holds its connection a moment.
        var queries = Enumerable.Range(0, 150).Select(async _ =>
        {
            await using var connection = await database.ConnectAsync();
            await using var command = connection.CreateCommand();
            command.CommandText = "SELECT pg_sleep(0.02)";
            await command.ExecuteNonQueryAsync();
        });
        // The Select is lazy, so the queries start here as WhenAll enumerates them; one refused
        // connection fails the test.
        await Task.WhenAll(queries);
    }
}
