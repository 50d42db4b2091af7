using System.Globalization;

/// <summary>Every key the game keeps in the stored preferences, with its default where that is not 0 or "".</summary>
public static class PrefKeys
{
    /// <summary>The coin balance (int).</summary>
    public const string Coin = "Coin";
    public const int CoinDefault = 100;

    /// <summary>Selected card-face set (int).</summary>
    public const string Roo = "roo";
    /// <summary>Selected card back (int).</summary>
    public const string Posht = "posht";
    /// <summary>Selected background (int).</summary>
    public const string Bg = "bg";
    /// <summary>Selected avatar (int).</summary>
    public const string Icon = "icon";

    /// <summary>Background music on (1, the default) or off (0).</summary>
    public const string Music = "music";
    /// <summary>Sound effects on (1, the default) or off (0).</summary>
    public const string Sound = "sound";

    /// <summary>Account id (int).</summary>
    public const string Id = "id";
    /// <summary>Account name (string).</summary>
    public const string Username = "username";
    /// <summary>Cups won (int).</summary>
    public const string Cup = "cup";
    /// <summary>How many times the name was changed (int).</summary>
    public const string ChangeNameCount = "ChangeNameCount";
    /// <summary>The version the server requires before play (string).</summary>
    public const string ForceUpdate = "ForceUpdate";
    /// <summary>Whether the player was asked to rate the game (int).</summary>
    public const string Rate = "Rate";

    /// <summary>The ownership flag (int 0/1) of item <paramref name="id"/> in a category, e.g. "roo3".</summary>
    public static string Owned(string categoryKey, int id) => categoryKey + id.ToString(CultureInfo.InvariantCulture);
}
