using Engine.Nodes;

namespace Game.Icon;

/// <summary>One bot seat's picture and name as shown.</summary>
public sealed class NafarIcon
{
    public Sprite icon = null!;
    public string name = "";
}

/// <summary>The three bots of one match entry.</summary>
public sealed class OfflineIcon
{
    public int levelNumber;
    public NafarIcon[] nafarIcons = Array.Empty<NafarIcon>();
}

/// <summary>The bots of every match entry, indexed by the entry's position in the menu.</summary>
public sealed class OfflineIcons
{
    public OfflineIcon[] OfflineIconsModel = Array.Empty<OfflineIcon>();
}
