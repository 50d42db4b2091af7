using System.Globalization;
using Server.Hosting;
using Server.Storage;

namespace Server.League;

/// <summary>
/// The league tables, read from the accounts' cups and the per-period match cups. Ties go to the older id, and
/// the rank replies use the tables' order, so a rank always points at the player's own row.
/// </summary>
public sealed class LeagueStore
{
    private readonly Database _db;
    private readonly ServerOptions _options;
    private readonly CompetitionCalendar _calendar;

    public LeagueStore(Database database, ServerOptions options, CompetitionCalendar calendar)
    {
        _db = database;
        _options = options;
        _calendar = calendar;
    }

    /// <summary>The overall table, most cups first, then the older id.</summary>
    public Task<List<RankedPlayer>> TopCupsAsync(CancellationToken cancellationToken = default) =>
        RankingAsync("SELECT name, avatar, cups FROM players ORDER BY cups DESC, id LIMIT @limit", null,
            cancellationToken);

    /// <summary>The 0-based place of the player in <see cref="TopCupsAsync"/>'s order; null for an unknown id.</summary>
    public async Task<int?> RankAsync(int id, CancellationToken cancellationToken = default)
    {
        await using var connection = await _db.ConnectAsync(cancellationToken);
        return await connection.Sql(
                """
                SELECT (SELECT COUNT(*) FROM players p WHERE p.cups > me.cups OR (p.cups = me.cups AND p.id < me.id))
                FROM players me WHERE me.id = @id
                """)
            .With("@id", id).ScalarIntAsync(cancellationToken);
    }

    /// <summary>The current period's table: only players who finished a match in it, most cups first.</summary>
    public Task<List<RankedPlayer>> TopMatchCupsAsync(CancellationToken cancellationToken = default) =>
        RankingAsync(
            """
            SELECT p.name, p.avatar, m.cups FROM match_cups m JOIN players p ON p.id = m.player_id
            WHERE m.period_id = @period ORDER BY m.cups DESC, m.player_id LIMIT @limit
            """, _calendar.Current().Id, cancellationToken);

    /// <summary>The 0-based place in the current period's table; a player without a match in it comes after all who have one.</summary>
    public async Task<int?> MatchRankAsync(int id, CancellationToken cancellationToken = default)
    {
        int period = _calendar.Current().Id;
        await using var connection = await _db.ConnectAsync(cancellationToken);
        if (await connection.Sql("SELECT 1 FROM players WHERE id = @id").With("@id", id)
                .ScalarIntAsync(cancellationToken) is null)
            return null;
        return await connection.Sql(
                """
                SELECT COUNT(*) FROM match_cups m WHERE m.period_id = @period AND NOT EXISTS (
                    SELECT 1 FROM match_cups me WHERE me.period_id = @period AND me.player_id = @id
                        AND (me.cups > m.cups OR (me.cups = m.cups AND me.player_id <= m.player_id)))
                """)
            .With("@period", period).With("@id", id).ScalarIntAsync(cancellationToken);
    }

    private async Task<List<RankedPlayer>> RankingAsync(string sql, int? period, CancellationToken cancellationToken)
    {
        await using var connection = await _db.ConnectAsync(cancellationToken);
        var command = connection.Sql(sql).With("@limit", _options.LeagueSize);
        if (period is not null)
            command.With("@period", period.Value);
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        var rows = new List<RankedPlayer>();
        while (await reader.ReadAsync(cancellationToken))
            rows.Add(new RankedPlayer(reader.GetString(0),
                Convert.ToInt32(reader.GetValue(1), CultureInfo.InvariantCulture),
                Convert.ToInt32(reader.GetValue(2), CultureInfo.InvariantCulture)));
        return rows;
    }
}
