/*
 * Checks that the number of an offline menu entry reaches the bots and the menu text. One test
 * loads the game with the entry and its number as mode, waits for three bots and compares their
 * levels in seat order. The other opens the menu and reads the level line of its first four items.
 */
using Engine.Scenes;
using Game.Card;
using Microsoft.Extensions.DependencyInjection;
using sharedModels;

namespace Client.Tests.Table;

/// <summary>Each offline entry's level number picks its computer players' levels, and its menu card names them.</summary>
public class BotLevelWiringTests
{
    public static TheoryData<int, BotLevel, BotLevel> Entries => new()
    {
        // entry, opponents, partner
        { 0, BotLevel.Easy, BotLevel.Easy },
        { 1, BotLevel.Medium, BotLevel.Medium },
        { 2, BotLevel.Hard, BotLevel.Hard },
        { 3, BotLevel.Hard, BotLevel.Medium },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void The_entry_decides_who_plays_how_well(int entry, BotLevel opponents, BotLevel partner)
    {
        using var h = new Harness(seed: entry + 1);
        var menu = h.App.Services.GetRequiredService<Client.GameContent>().MenuData.menuList[entry];
        h.Load("OfflineGame", s =>
        {
            s.AddSingleton(menu);
            s.AddKeyedValue("mode", entry);
        });
        var manager = h.Get<OfflineCardManager>();
        // The condition also acts: when the selector is open it picks hokm 0, without which a
        // local hakem would hold the game up.
        h.RunUntil(() =>
        {
            // The local player may be the hakem.
            if (manager.OpenHokmSelector is { Started: true, IsClosing: false } selector) selector.SelectHokm(0);
            return manager._offlineBot.Count == 3;
        }, what: "the bots of the first hand");

        // Ordered by playerId, the partner falls between the two opponents, so entry 3 gives Hard,
        // Medium, Hard.
        Assert.Equal([opponents, partner, opponents], manager._offlineBot.OrderBy(b => b.playerId).Select(b => b.Level));
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void Menu_cards_name_the_levels()
    {
        using var h = new Harness();
        h.App.Start("Main");
        h.Load("Menu");
        h.Advance(0.1);

        Assert.Equal(["حریف: آسان، یار: آسان", "حریف: متوسط، یار: متوسط", "حریف: سخت، یار: سخت", "حریف: سخت، یار: متوسط"],
            Enumerable.Range(0, 4).Select(i => h.Find($"Item{i}").GetComponent<Menu.Items>()!.level.Value));
    }
}
