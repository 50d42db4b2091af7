namespace Server.Accounts;

/// <summary>A player's profile as "UserData" reports it.</summary>
public sealed record Profile(int Cups, int Health, string Name);
