namespace Server.League;

/// <summary>One competition period: its number (1 for the first), its start and its end (exclusive).</summary>
public sealed record CompetitionPeriod(int Id, DateTimeOffset Start, DateTimeOffset End, string Description);
