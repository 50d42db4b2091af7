namespace Ad;

/// <summary>Makes the rewarded video of one screen object, on the game's rewarded zone.</summary>
public sealed class RewardedVideos(AdSettings _settings)
{
    public string ZoneId => _settings.ZoneId;

    /// <summary>A video for the place named <paramref name="adName"/> in analytics.</summary>
    public RewardedVideo Create(string adName) => new(ZoneId, adName);
}
