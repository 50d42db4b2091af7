using Engine.Services;

/// <summary>The coin balance of the current game: a facade over its <see cref="CoinService"/>.</summary>
public static class CoinManager
{
    public const string CoinId = PrefKeys.Coin;

    private static CoinService Current => AppServices.Get<CoinService>();

    /// <summary>Raised with the balance after every change, to listeners in subscription order.</summary>
    public static event Action<int> onCoinChange
    {
        add => Current.onCoinChange += value;
        remove => Current.onCoinChange -= value;
    }

    public static int GetCoinValue() => Current.GetCoinValue();

    public static bool CheckCoinSufficiency(int coin) => Current.CheckCoinSufficiency(coin);

    public static void AddCoin(int coin) => Current.AddCoin(coin);

    public static bool Buy(int coin, string name) => Current.Buy(coin, name);

    public static void Subscribe(Action<int> action) => Current.Subscribe(action);

    public static void UnSubscribe(Action<int> action) => Current.UnSubscribe(action);
}
