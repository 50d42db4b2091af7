using Engine.Nodes;

namespace Scriptables;

/// <summary>One shop item: its id (its position in its list), picture and price in coins.</summary>
public sealed class ItemData
{
    public int id;
    public Sprite image = null!;
    public int price;
}
