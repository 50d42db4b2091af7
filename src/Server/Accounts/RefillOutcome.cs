namespace Server.Accounts;

public enum RefillOutcome
{
    Refilled,
    /// <summary>Health was full already; nothing changed.</summary>
    AlreadyFull,
    /// <summary>The last refill was sooner than a video could have been watched since.</summary>
    TooSoon,
    NoAccount,
}
