namespace OnlineGame;

/// <summary>The online menu's signals.</summary>
public static class OnlineMenuEvents
{
    /// <summary>An account id was obtained (guest, e-mail, sign-up or SMS code).</summary>
    public sealed record OnLoginComplete(int Id);

    /// <summary>The player's display name was changed.</summary>
    public sealed record NameChange(string newName);
}
