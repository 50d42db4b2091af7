namespace Game.Icon;

/// <summary>The bots of every match entry, indexed by the entry's position in the menu.</summary>
public sealed class OfflineIcons
{
    public OfflineIcon[] OfflineIconsModel = Array.Empty<OfflineIcon>();
}
