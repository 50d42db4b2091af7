using Engine.Nodes;

namespace Scriptables;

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
