namespace Scriptables;

/// <summary>An ordered item list; item 0 is the free default.</summary>
public sealed class ItemListData
{
    public List<ItemData> itemList = new();
}
