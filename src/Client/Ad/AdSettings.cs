namespace Ad;

/// <summary>
/// Ad configuration, filled by the host from its settings. The failure switches and times drive the local
/// stand-in service (tests set them; the game leaves the defaults).
/// </summary>
public sealed record AdSettings
{
    public const int AppKeyLength = 70;
    public const int ZoneIdLength = 24;

    /// <summary>The application key: 70 lowercase letters.</summary>
    public string AppKey { get; init; } = "";
    /// <summary>The rewarded video zone: 24 lowercase hex digits.</summary>
    public string ZoneId { get; init; } = "";
    public bool FailLoad { get; init; }
    public bool FailShow { get; init; }
    public float LoadSeconds { get; init; } = 0.5f;
    public float VideoSeconds { get; init; } = 5f;

    public static bool IsValidAppKey(string? key) =>
        key is { Length: AppKeyLength } && key.All(c => c is >= 'a' and <= 'z');

    public static bool IsValidZoneId(string? zoneId) =>
        zoneId is { Length: ZoneIdLength } && zoneId.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f');
}
