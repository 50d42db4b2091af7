/*
 * Checks the coin balance through the static CoinManager and, in one test, through CoinService on
 * a real preferences file. A ServiceScope per test supplies the preferences, the recording
 * tracker, the log lines and a shared order list, so a test can compare the stored balance, the
 * listener calls and the reported events after one operation. A balance that was not stored reads
 * as 100, the starting point of the tests that do not seed one.
 */
using Microsoft.Extensions.DependencyInjection;
using Engine.Services;

namespace Client.Tests.Services;

public sealed class CoinManagerTests : IDisposable
{
    private readonly ServiceScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Joins the recorded events into one string, so comparing it with a single event's text also
    /// proves that no second event was sent.
    /// </summary>
    private string Events => string.Join(" | ", _scope.Tracker.Events.Select(e => e.Name + " " + TrackerDataText.Of(e.Parameters)));

    [Fact]
    public void A_fresh_install_holds_100_and_adding_nothing_stores_reports_and_notifies()
    {
        var seen = new List<int>();
        _scope.OnCoinChange(seen.Add);

        Assert.Equal(100, CoinManager.GetCoinValue());
        CoinManager.AddCoin(0);

        Assert.Equal([100], seen);
        // The fallback of -1 shows that the 100 was really written by AddCoin(0) and is not just
        // the default being read again.
        Assert.Equal(100, PlayerPrefs.GetInt(PrefKeys.Coin, -1));
        Assert.Equal("earn_virtual_currency value=0L virtual_currency_name='coin'", Events);
    }

    [Theory]
    [InlineData(250, 250, true, 0)]
    [InlineData(250, 251, false, 250)]
    [InlineData(0, 0, true, 0)]
    [InlineData(0, 1, false, 0)]
    public void Buy_spends_only_what_the_balance_covers(int balance, int price, bool bought, int after)
    {
        PlayerPrefs.SetInt(PrefKeys.Coin, balance);
        // Counted after seeding the balance, so a refused purchase can be shown to write nothing
        // of its own.
        var writes = _scope.Prefs.Writes;
        var seen = new List<int>();
        _scope.OnCoinChange(seen.Add);

        Assert.Equal(bought, CoinManager.Buy(price, "start_game"));

        Assert.Equal(after, CoinManager.GetCoinValue());
        if (bought)
        {
            Assert.Equal([after], seen);
            Assert.Equal($"spend_virtual_currency value={price}L virtual_currency_name='coin' item_name='start_game'", Events);
        }
        else
        {
            Assert.Equal(writes, _scope.Prefs.Writes);
            Assert.Empty(seen);
            Assert.Empty(_scope.Tracker.Events);
        }
    }

    [Fact]
    public void Listeners_hear_the_balance_after_each_change_in_subscription_order()
    {
        _scope.OnCoinChange(b => _scope.Order.Add($"first:{b}"));
        _scope.OnCoinChange(b => _scope.Order.Add($"second:{b}"));

        CoinManager.AddCoin(30);
        PlayerPrefs.SetInt(PrefKeys.Coin, 90); // changed behind the manager's back: the next step must see it
        CoinManager.Buy(50, "hat");

        // The sums are 100 + 30 = 130, then the outside write of 90, then 90 - 50 = 40. The order
        // differs by operation: earning reports its event before the listeners hear of it,
        // spending reports after them.
        Assert.Equal(
            ["event:earn_virtual_currency", "first:130", "second:130", "first:40", "second:40", "event:spend_virtual_currency"],
            _scope.Order);
    }

    [Fact]
    public void A_throwing_listener_neither_stops_the_others_nor_undoes_the_balance()
    {
        var seen = new List<int>();
        _scope.OnCoinChange(_ => throw new InvalidOperationException("display gone"));
        _scope.OnCoinChange(seen.Add);

        Assert.True(CoinManager.Buy(40, "hat"));
        CoinManager.AddCoin(5);

        // 100 - 40 = 60, then 60 + 5 = 65: the second listener gets both although the first throws
        // each time.
        Assert.Equal([60, 65], seen);
        Assert.Equal(65, CoinManager.GetCoinValue());
        Assert.Contains(_scope.LogLines, l => l.Contains("display gone"));
    }

    [Fact]
    public void An_unsubscribed_listener_is_not_called()
    {
        var seen = new List<int>();
        _scope.OnCoinChange(seen.Add);
        // This creates a second delegate from seen.Add. Removal still works because delegates with
        // the same target and method compare equal.
        CoinManager.UnSubscribe(seen.Add);

        CoinManager.AddCoin(1);

        Assert.Empty(seen);
    }

    [Fact]
    public void The_balance_survives_reloading_the_preferences_file()
    {
        using var dir = new TempDir();
        var tracker = _scope.Services.GetRequiredService<Tracker.EventTrackerService>();
        var coins = new CoinService(new JsonFilePreferences(dir.Path), tracker);

        Assert.True(coins.Buy(30, "hat"));
        coins.AddCoin(5);

        // New preferences and a new service read the directory again, so 100 - 30 + 5 = 75 must
        // come from the file, not from memory.
        Assert.Equal(75, new CoinService(new JsonFilePreferences(dir.Path), tracker).GetCoinValue());
    }

    /// <summary>
    /// int.MinValue is included because it has no positive counterpart: negating it overflows back
    /// to itself, which would slip past a check built on negation.
    /// </summary>
    [Theory]
    [InlineData("buy", -10)]
    [InlineData("buy", int.MinValue)]
    [InlineData("add", -10)]
    [InlineData("add", int.MinValue)]
    public void A_negative_amount_changes_nothing_and_is_logged(string operation, int amount)
    {
        var seen = new List<int>();
        _scope.OnCoinChange(seen.Add);

        if (operation == "buy") Assert.False(CoinManager.Buy(amount, "hat"));
        else CoinManager.AddCoin(amount);

        Assert.Equal(100, CoinManager.GetCoinValue());
        Assert.Equal(0, _scope.Prefs.Writes);
        Assert.Empty(seen);
        Assert.Empty(_scope.Tracker.Events);
        Assert.Contains(_scope.LogLines, l => l.Contains("ERROR") && l.Contains(amount.ToString()));
    }

    /// <summary>
    /// In the first case only 5 of the 10 coins fit below int.MaxValue, so the event reports 5. In
    /// the second nothing fits and the event reports 0, yet listeners are still told the balance.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 5, 10, 5)]
    [InlineData(int.MaxValue, int.MaxValue, 0)]
    public void Adding_past_the_largest_balance_saturates_and_reports_what_was_credited(int balance, int add, int credited)
    {
        PlayerPrefs.SetInt(PrefKeys.Coin, balance);
        var seen = new List<int>();
        _scope.OnCoinChange(seen.Add);

        CoinManager.AddCoin(add);

        Assert.Equal(int.MaxValue, CoinManager.GetCoinValue());
        Assert.Equal([int.MaxValue], seen);
        Assert.Equal($"earn_virtual_currency value={credited}L virtual_currency_name='coin'", Events);
        Assert.Contains(_scope.LogLines, l => l.Contains("ERROR") && l.Contains("largest balance"));
    }
}
