using Engine;
using Engine.Services;
using Tracker;

/// <summary>
/// The coin balance, kept in the stored preferences under <see cref="CoinManager.CoinId"/>. Nothing is cached:
/// every operation reads the stored value again, so the store is the one source of truth.
/// </summary>
public sealed class CoinService(IPreferences _prefs, EventTrackerService _tracker)
{
    private readonly object _gate = new();
    private readonly List<Action<int>> _listeners = new();

    /// <summary>Raised with the balance after every change, to listeners in subscription order.</summary>
    public event Action<int> onCoinChange
    {
        add
        {
            lock (_gate) _listeners.Add(value);
        }
        remove
        {
            lock (_gate)
            {
                var i = _listeners.LastIndexOf(value);
                if (i >= 0) _listeners.RemoveAt(i);
            }
        }
    }

    public int GetCoinValue() => _prefs.GetInt(CoinManager.CoinId, PrefKeys.CoinDefault);

    public bool CheckCoinSufficiency(int coin) => GetCoinValue() >= coin;

    /// <summary>Adds coins, reports the earning, then tells the listeners. A negative amount is refused.</summary>
    public void AddCoin(int coin)
    {
        if (coin < 0)
        {
            Log.Error($"AddCoin({coin}) refused: a negative amount would take coins without a purchase");
            return;
        }
        int earned;
        lock (_gate)
        {
            var balance = GetCoinValue();
            var sum = (long)balance + coin;
            if (sum > int.MaxValue)
            {
                Log.Error($"Coin balance {balance} + {coin} passes the largest balance; kept at {int.MaxValue}");
                sum = int.MaxValue;
            }
            earned = (int)Math.Max(0, sum - balance);
            _prefs.SetInt(CoinManager.CoinId, (int)sum);
        }
        _tracker.EarnVirtualCurrency(earned);
        Raise(GetCoinValue());
    }

    /// <summary>Spends <paramref name="coin"/> on <paramref name="name"/> if the balance covers it; false changes nothing.</summary>
    public bool Buy(int coin, string name)
    {
        if (coin < 0)
        {
            Log.Error($"Buy({coin}, \"{name}\") refused: a negative price would add coins");
            return false;
        }
        lock (_gate)
        {
            if (!CheckCoinSufficiency(coin)) return false;
            _prefs.SetInt(CoinManager.CoinId, GetCoinValue() - coin);
        }
        Raise(GetCoinValue());
        _tracker.SpendVirtualCurrency(coin, name);
        return true;
    }

    /// <summary>
    /// Opens one write for a purchase: the price taken by <see cref="Buy"/> and whatever the purchase stores with it
    /// (an ownership flag, a selection) reach the preferences file together when the handle is disposed, so a crash
    /// keeps all of it or none.
    /// </summary>
    public IDisposable Purchase() => _prefs.Batch();

    public void Subscribe(Action<int> action) => onCoinChange += action;

    public void UnSubscribe(Action<int> action) => onCoinChange -= action;

    /// <summary>Calls every listener; one that throws is logged and the rest still hear of the change.</summary>
    private void Raise(int balance)
    {
        Action<int>[] listeners;
        lock (_gate)
        {
            if (_listeners.Count == 0) return;
            listeners = _listeners.ToArray();
        }
        foreach (var listener in listeners)
        {
            try { listener(balance); }
            catch (Exception e) { Log.Error("A coin balance listener failed", e); Log.Error(e.ToString()); }
        }
    }
}
