/*
 * Sets the table background once at start from the stored Bg index; with nothing stored, index 0
 * gives the first item.
 */
using Engine.Nodes;
using Engine.Services;
using Scriptables;

/// <summary>Shows the table background chosen in the shop.</summary>
public sealed class BackGroundChanger(ItemListData itemListData) : Component
{
    public Image background = null!;
    public ItemListData itemListData = itemListData;

    protected override void Start() =>
        background.Sprite = Client.GameContent.ItemAt(itemListData, PlayerPrefs.GetInt(PrefKeys.Bg, 0)).image;
}
