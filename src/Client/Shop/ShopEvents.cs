/// <summary>The shop page's signals.</summary>
public static class ShopEvents
{
    /// <summary>A tab was tapped.</summary>
    public readonly record struct OnNavBarClick(int Id);

    /// <summary>An item was selected in the category with key <paramref name="type"/>.</summary>
    public readonly record struct OnSelectItem(int id, string type);
}
