namespace Server.Accounts;

public enum SmsRequestOutcome
{
    Sent,
    /// <summary>A code sent a moment ago is still valid; nothing new was sent.</summary>
    AlreadySent,
    /// <summary>The number has had its codes for this hour or day; nothing was sent.</summary>
    TooMany,
}
