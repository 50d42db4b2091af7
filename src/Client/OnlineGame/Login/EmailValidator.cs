using System.Net.Mail;

namespace OnlineGame.Login;

/// <summary>Whether a typed text is a bare e-mail address.</summary>
public static class EmailValidator
{
    /// <summary>
    /// True when the text, trimmed, does not end in "." and parses as a mail address that is exactly the trimmed
    /// text (so a display name or angle brackets make it not valid).
    /// </summary>
    public static bool IsValidEmail(string email)
    {
        var trimmed = (email ?? "").Trim();
        if (trimmed.Length == 0 || trimmed.EndsWith('.')) return false;
        return MailAddress.TryCreate(trimmed, out var parsed) && parsed.Address == trimmed && parsed.DisplayName.Length == 0;
    }
}
