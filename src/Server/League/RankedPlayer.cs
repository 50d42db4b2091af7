namespace Server.League;

/// <summary>One row of a league table.</summary>
public sealed record RankedPlayer(string Name, int Avatar, int Cups);
