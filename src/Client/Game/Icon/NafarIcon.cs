using Engine.Nodes;

namespace Game.Icon;

/// <summary>One bot seat's picture and name as shown.</summary>
public sealed class NafarIcon
{
    public Sprite icon = null!;
    public string name = "";
}
