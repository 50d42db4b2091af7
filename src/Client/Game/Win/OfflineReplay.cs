using Client;
using Engine.Nodes;
using Microsoft.Extensions.DependencyInjection;

namespace Game.Win;

/// <summary>
/// Starts the same match entry again from an end panel: it takes the entry price again, or says that the coins do
/// not cover it. One per offline table scene.
/// </summary>
public sealed class OfflineReplay(CoinService _coins, global::Menu.GameLoader _loader, Scriptables.Menu _entry,
    [FromKeyedServices("mode")] int _mode, ToastFactory _toast)
{
    public const string NotEnoughCoins = global::Menu.Items.NotEnoughCoins;
    public const string PurchaseName = "start_game";

    public Scriptables.Menu Entry => _entry;

    /// <summary>True when the new game is on its way; false (nothing taken) when coins are short or it already is.</summary>
    public bool PlayAgain(Node toastParent)
    {
        if (_loader.IsLoading) return false;
        if (!_coins.Buy(_entry.price, PurchaseName))
        {
            _toast.Create(NotEnoughCoins, toastParent);
            return false;
        }
        _loader.Load(_entry, _mode);
        return true;
    }
}
