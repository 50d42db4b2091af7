using Engine;
using Engine.Services;
using Tracker;

/// <summary>
/// The coin balance, kept in the stored preferences under <see cref="CoinId"/>. Nothing is cached: every operation
/// reads the stored value again, so the store is the one source of truth.
/// </summary>
public static class CoinManager
{
    public const string CoinId = PrefKeys.Coin;

    private static readonly object Gate = new();
    private static List<Action<int>>? _listeners;

    /// <summary>Raised with the balance after every change, to listeners in subscription order.</summary>
    public static event Action<int> onCoinChange
    {
        add
        {
            lock (Gate) (_listeners ??= new List<Action<int>>()).Add(value);
        }
        remove
        {
            lock (Gate)
            {
                var i = _listeners?.LastIndexOf(value) ?? -1;
                if (i >= 0) _listeners!.RemoveAt(i);
            }
        }
    }

    public static int GetCoinValue() => PlayerPrefs.GetInt(CoinId, PrefKeys.CoinDefault);

    public static bool CheckCoinSufficiency(int coin) => GetCoinValue() >= coin;

    /// <summary>Adds coins, reports the earning, then tells the listeners. A negative amount is refused.</summary>
    public static void AddCoin(int coin)
    {
        if (coin < 0)
        {
            Log.Error($"AddCoin({coin}) refused: a negative amount would take coins without a purchase");
            return;
        }
        int earned;
        lock (Gate)
        {
            var balance = GetCoinValue();
            var sum = (long)balance + coin;
            if (sum > int.MaxValue)
            {
                Log.Error($"Coin balance {balance} + {coin} passes the largest balance; kept at {int.MaxValue}");
                sum = int.MaxValue;
            }
            earned = (int)Math.Max(0, sum - balance);
            PlayerPrefs.SetInt(CoinId, (int)sum);
        }
        EventTracker.EarnVirtualCurrency(earned);
        Raise(GetCoinValue());
    }

    /// <summary>Spends <paramref name="coin"/> on <paramref name="name"/> if the balance covers it; false changes nothing.</summary>
    public static bool Buy(int coin, string name)
    {
        if (coin < 0)
        {
            Log.Error($"Buy({coin}, \"{name}\") refused: a negative price would add coins");
            return false;
        }
        lock (Gate)
        {
            if (!CheckCoinSufficiency(coin)) return false;
            PlayerPrefs.SetInt(CoinId, GetCoinValue() - coin);
        }
        Raise(GetCoinValue());
        EventTracker.SpendVirtualCurrency(coin, name);
        return true;
    }

    public static void Subscribe(Action<int> action) => onCoinChange += action;

    public static void UnSubscribe(Action<int> action) => onCoinChange -= action;

    /// <summary>Calls every listener; one that throws is logged and the rest still hear of the change.</summary>
    private static void Raise(int balance)
    {
        Action<int>[] listeners;
        lock (Gate)
        {
            if (_listeners == null || _listeners.Count == 0) return;
            listeners = _listeners.ToArray();
        }
        foreach (var listener in listeners)
        {
            try { listener(balance); }
            catch (Exception e) { Log.Error("A coin balance listener failed", e); Log.Error(e.ToString()); }
        }
    }
}
