namespace OnlineGame.MatchSetting;

/// <summary>The "Setting/GetSetting" reply: the current competition period.</summary>
public sealed class Model
{
    public int id;

    /// <summary>Kept with the offset it was written with (none: the period's own wall clock), so its date does not move with the device's zone.</summary>
    public DateTimeOffset startTime;
    public DateTimeOffset endTime;
    public string description = "";
}
