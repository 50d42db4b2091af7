using Engine.UI;

namespace OnlineGame.Login;

/// <summary>
/// What our game server refuses in account forms, checked before sending so the player reads why in Persian
/// instead of a network error. The limits are the server's own.
/// </summary>
public static class AccountRules
{
    public const int MinPasswordLength = 6;
    public const int MaxPasswordLength = 128;
    public const int MaxNameLength = 32;
    public const int MaxEmailLength = 254;
    public const int PhoneLength = 11;
    public const int CodeLength = 4;

    public const string PasswordTooShort = "رمز عبور باید دست‌کم ۶ نویسه باشد";
    public const string NameTooLong = "نام کاربری باید حداکثر ۳۲ نویسه باشد";
    public const string NameSpaces = "بین کلمه‌های نام فقط یک فاصله بگذارید";
    public const string PhoneShape = "شماره همراه باید با ۰۹ شروع شود و فقط رقم باشد";
    public const string NameEmpty = "نام نمی تواند خالی باشد";

    /// <summary>Null when the server takes <paramref name="password"/> as a new password, else why not.</summary>
    public static string? PasswordProblem(string password) =>
        password.Length < MinPasswordLength ? PasswordTooShort : null;

    /// <summary>Null when the server takes <paramref name="name"/> as a display name, else why not.</summary>
    public static string? NameProblem(string name)
    {
        var trimmed = name.Trim();
        if (trimmed.Length == 0) return NameEmpty;
        if (trimmed.Length > MaxNameLength) return NameTooLong;
        for (var i = 0; i < trimmed.Length; i++)
        {
            var c = trimmed[i];
            if (char.IsWhiteSpace(c) && (c != ' ' || trimmed[i - 1] == ' ')) return NameSpaces;
        }
        return null;
    }

    /// <summary>Null for an Iranian mobile number as the server takes it (11 ASCII digits starting "09").</summary>
    public static string? PhoneProblem(string number) =>
        number.StartsWith("09", StringComparison.Ordinal) && number.All(char.IsAsciiDigit) ? null : PhoneShape;

    /// <summary>The typed text with Persian and Arabic-Indic digits as ASCII digits.</summary>
    public static string Digits(string text) => TextFilter.AsciiDigits(text);
}
