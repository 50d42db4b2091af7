using System.Globalization;
using System.Net.Mail;
using System.Text;

namespace Server.Accounts;

/// <summary>What the server accepts as names, e-mail addresses, passwords, phone numbers and device ids.</summary>
public static class InputRules
{
    /// <summary>Longest display name, in UTF-16 units; four names always fit one socket frame.</summary>
    public const int MaxNameLength = 32;

    public const int MinPasswordLength = 6;
    public const int MaxPasswordLength = 128;
    public const int MaxEmailLength = 254;
    public const int MaxDeviceIdLength = 128;

    /// <summary>Largest avatar index kept for a profile (the client's avatar list is far shorter).</summary>
    public const int MaxAvatarIndex = 1023;

    private const char ZeroWidthNonJoiner = '\u200C';
    private const char ZeroWidthJoiner = '\u200D';

    /// <summary>
    /// A display name: trimmed, NFC, 1 to <see cref="MaxNameLength"/> units, made of letters, marks, digits,
    /// punctuation, symbols and single spaces. Control and formatting characters (bidi overrides among them)
    /// are refused, except the zero-width (non-)joiner that Persian spelling needs. A name must show something:
    /// one made only of marks, joiners and characters drawn as blank (Hangul fillers, the blank braille
    /// pattern) is refused.
    /// </summary>
    public static bool TryNormalizeName(string? raw, out string name)
    {
        name = "";
        if (raw is null)
            return false;
        string text;
        try
        {
            text = raw.Normalize(NormalizationForm.FormC).Trim().Trim(ZeroWidthNonJoiner, ZeroWidthJoiner).Trim();
        }
        catch (ArgumentException)
        {
            return false; // unpaired surrogates
        }
        if (text.Length is 0 or > MaxNameLength)
            return false;
        char previous = 'x';
        bool visible = false;
        foreach (var rune in text.EnumerateRunes())
        {
            var category = Rune.GetUnicodeCategory(rune);
            bool allowed = category switch
            {
                UnicodeCategory.Control or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator
                    or UnicodeCategory.PrivateUse or UnicodeCategory.Surrogate or UnicodeCategory.OtherNotAssigned => false,
                UnicodeCategory.Format => rune.Value is ZeroWidthNonJoiner or ZeroWidthJoiner,
                UnicodeCategory.SpaceSeparator => rune.Value == ' ' && previous != ' ',
                _ => true,
            };
            if (!allowed)
                return false;
            visible |= IsVisible(rune, category);
            previous = rune.IsBmp ? (char)rune.Value : 'x';
        }
        if (!visible)
            return false;
        name = text;
        return true;
    }

    /// <summary>Characters that are letters or symbols to Unicode but are drawn as nothing.</summary>
    private static readonly int[] BlankLooking = [0x115F, 0x1160, 0x3164, 0xFFA0, 0x2800, 0x180E, 0x17B4, 0x17B5];

    private static bool IsVisible(Rune rune, UnicodeCategory category) => category switch
    {
        UnicodeCategory.Format or UnicodeCategory.SpaceSeparator or UnicodeCategory.NonSpacingMark
            or UnicodeCategory.EnclosingMark or UnicodeCategory.SpacingCombiningMark => false,
        _ => Array.IndexOf(BlankLooking, rune.Value) < 0,
    };

    /// <summary>An addr-spec with nothing around it, at most <see cref="MaxEmailLength"/> long; the result is trimmed and lower-case.</summary>
    public static bool TryNormalizeEmail(string? raw, out string email)
    {
        email = "";
        var text = raw?.Trim();
        if (string.IsNullOrEmpty(text) || text.Length > MaxEmailLength || text.EndsWith('.') || text.Any(char.IsControl))
            return false;
        if (!MailAddress.TryCreate(text, out var parsed) || parsed.Address != text || parsed.DisplayName.Length > 0)
            return false;
        email = text.ToLowerInvariant();
        return true;
    }

    public static bool IsAcceptablePassword(string? password) =>
        password is not null && password.Length is >= MinPasswordLength and <= MaxPasswordLength &&
        !string.IsNullOrWhiteSpace(password);

    /// <summary>An Iranian mobile number as the client sends it: 11 ASCII digits starting "09".</summary>
    public static bool IsPhoneNumber(string? number) =>
        number is { Length: 11 } && number.StartsWith("09", StringComparison.Ordinal) && number.All(char.IsAsciiDigit);

    /// <summary>A device id: 1 to <see cref="MaxDeviceIdLength"/> printable characters.</summary>
    public static bool IsDeviceId(string? deviceId) =>
        !string.IsNullOrWhiteSpace(deviceId) && deviceId.Length <= MaxDeviceIdLength &&
        !deviceId.Any(c => char.IsControl(c) || char.IsSurrogate(c));
}
