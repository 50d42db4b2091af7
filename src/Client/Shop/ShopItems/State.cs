namespace Shop.ShopItems;

/// <summary>An item's state in its category.</summary>
public enum State
{
    /// <summary>Not owned; shows its price.</summary>
    Buy = 0,
    /// <summary>Owned and in use.</summary>
    Selected = 1,
    /// <summary>Owned, not in use.</summary>
    UnSelect = 2,
}
