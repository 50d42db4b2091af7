using Engine.Nodes;

namespace Scriptables;

/// <summary>One shop item: its id (its position in its list), picture and price in coins.</summary>
public sealed class ItemData
{
    public int id;
    public Sprite image = null!;
    public int price;
}

/// <summary>An ordered item list; item 0 is the free default.</summary>
public sealed class ItemListData
{
    public List<ItemData> itemList = new();
}

/// <summary>One card-face set: 52 pictures indexed by card index.</summary>
public sealed class CardList
{
    public Sprite[] cards = Array.Empty<Sprite>();
}

/// <summary>One offline match entry.</summary>
public sealed class Menu
{
    public int index;
    public string title = "";
    public Sprite baseImage = null!;
    /// <summary>Hands a team must win.</summary>
    public int turnCount;
    /// <summary>Entry price in coins, 0 for free.</summary>
    public int price;
    /// <summary>Coins paid for a win.</summary>
    public int reward;
}

public sealed class MenuData
{
    public List<Menu> menuList = new();
}
