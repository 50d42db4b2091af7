namespace Server.Accounts;

/// <summary>An account and the token that acts for it, handed out once by a login.</summary>
public sealed record Session(int Id, string Token);
