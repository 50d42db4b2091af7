using Engine;
using Engine.Services;
using Shop.ShopItems;

namespace Shop;

/// <summary>
/// Ownership and selection of the shop's items in the stored preferences: the selected id under a category's key,
/// an item's ownership flag under the key followed by its id. A container singleton, so views only ask and tell.
/// </summary>
public sealed class ShopStore(IPreferences _prefs, CoinService _coins)
{
    /// <summary>
    /// The item's state: selected when its id is stored under <paramref name="saveId"/>, else owned or for sale. The
    /// free item (id 0) is owned from the first time it is shown.
    /// </summary>
    public State StateOf(string saveId, int id)
    {
        var owned = PrefKeys.Owned(saveId, id);
        if (id == 0 && _prefs.GetInt(owned, 0) == 0) _prefs.SetInt(owned, 1);
        return _prefs.GetInt(saveId, 0) == id ? State.Selected
            : _prefs.GetInt(owned, 0) != 0 ? State.UnSelect
            : State.Buy;
    }

    /// <summary>A stored selection outside a category of <paramref name="count"/> items falls back to item 0.</summary>
    public void CheckSelection(string saveId, int count)
    {
        var selected = _prefs.GetInt(saveId, 0);
        if (selected >= 0 && selected < count) return;
        Log.Error($"Stored selection {saveId}={selected} is outside its list of {count}; item 0 is selected");
        _prefs.SetInt(saveId, 0);
    }

    /// <summary>
    /// Buys item <paramref name="id"/> for <paramref name="price"/> and selects it. The price, the ownership flag and
    /// the selection reach the preferences file in one write, so a crash keeps all of it or none. False when the
    /// balance does not cover the price; then nothing changes.
    /// </summary>
    public bool Buy(string saveId, int id, int price, string purchaseName)
    {
        using (_coins.Purchase())
        {
            if (!_coins.Buy(price, purchaseName)) return false;
            MarkOwned(saveId, id);
            Select(saveId, id);
            return true;
        }
    }

    public void MarkOwned(string saveId, int id) => _prefs.SetInt(PrefKeys.Owned(saveId, id), 1);

    public void Select(string saveId, int id) => _prefs.SetInt(saveId, id);
}
