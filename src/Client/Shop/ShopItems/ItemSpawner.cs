/*
 * Creates a category's item views when Start runs and lays them out in rows of four. The stored
 * selection is checked against the list's length first, so items read their state only after that
 * check.
 */
using Client.UI;
using Engine.Nodes;
using Scriptables;

namespace Shop.ShopItems;

/// <summary>Fills a category's list with its items.</summary>
public sealed class ItemSpawner(ItemListData listData, Node parent, BaseItem.Factory _factory, ShopStore _store) : Component
{
    public const int Columns = 4;

    public ItemListData listData = listData;
    public Node parent = parent;

    protected override void Start()
    {
        _store.CheckSelection(_factory.Category.SaveId, listData.itemList.Count);
        var items = new List<Node>();
        foreach (var item in listData.itemList)
        {
            var view = _factory.Create(item);
            parent.AddChild(view.Node);
            items.Add(view.Node);
        }
        // The scroll view is expected on the node above parent; without one, the items are added
        // but not laid out.
        parent.Parent?.GetComponent<ScrollView>()?.Layout(items, Columns, BaseItem.Factory.CellSize, 22f);
    }
}
