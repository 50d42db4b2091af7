namespace Game.Icon;

/// <summary>The three bots of one match entry.</summary>
public sealed class OfflineIcon
{
    public int levelNumber;
    public NafarIcon[] nafarIcons = Array.Empty<NafarIcon>();
}
