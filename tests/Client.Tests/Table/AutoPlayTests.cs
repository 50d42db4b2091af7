/*
 * Plays offline games with every seat on autopilot, on a seeded harness that the test advances
 * itself. A typical test loads the OfflineGame scene, takes the card manager and WinHandler from
 * its services, and drives the clock with RunUntil until a condition holds. The finished state,
 * the recorded plays and the log are then checked. The failure tests break the table in the middle
 * of a hand and expect play to go on, by a fallback card or by a new deal.
 */
using Engine.Scenes;
using Game.Card;
using Game.Win;
using Microsoft.Extensions.DependencyInjection;

namespace Client.Tests.Table;

public class AutoPlayTests
{
    /// <summary>
    /// Returns the cards in the order their SendCardComplete signals came, with the end panel's
    /// type, so two runs of one seed can be compared play by play.
    /// </summary>
    private static (List<(int Player, int Card)> Plays, Type Panel) Play(int seed)
    {
        using var h = new Harness(seed, autoPlay: true);
        var menu = h.App.Services.GetRequiredService<Client.GameContent>().MenuData.menuList[1];
        h.Load("OfflineGame", s =>
        {
            s.AddSingleton(menu);
            s.AddKeyedValue("mode", 1);
        });
        var plays = new List<(int, int)>();
        h.Get<SignalBus>().Subscribe<OfflineGameSignals.SendCardComplete>(e => plays.Add((e.player, e.card)));
        var winner = h.Get<WinHandler>();
        h.RunUntil(() => winner.Opened != null, 900, "the end panel");
        Assert.Empty(h.Errors);
        return (plays, winner.Opened!.GetType());
    }

    [Fact]
    public void A_table_that_plays_itself_reaches_the_end_and_a_seed_replays_the_same_game()
    {
        var first = Play(seed: 11);
        Assert.Contains(first.Plays, p => p.Player == 0);
        // Three hands of seven tricks with four cards each come to 3 x 7 x 4 = 84 plays.
        Assert.True(first.Plays.Count >= 3 * 28, "three hands or more were played");
        var again = Play(seed: 11);
        Assert.Equal(first.Plays, again.Plays);
        Assert.Equal(first.Panel, again.Panel);
    }
}

public class BotFailureTests
{
    /// <summary>
    /// The harness is handed over still running, so each caller must dispose it. It waits for
    /// canSendCart because before that the deal is not finished.
    /// </summary>
    private static (Harness H, OfflineCardManager Manager, WinHandler Winner) Table()
    {
        var h = new Harness(5, autoPlay: true);
        h.Load("OfflineGame");
        var manager = h.Get<OfflineCardManager>();
        h.RunUntil(() => manager.canSendCart, 60, "the deal");
        return (h, manager, h.Get<WinHandler>());
    }

    [Fact]
    public void A_bot_whose_choice_fails_plays_its_weakest_legal_card_and_the_game_goes_on()
    {
        var (h, manager, winner) = Table();
        using var _ = h;
        // A hokm the card rules refuse makes every bot's choice throw from now on.
        h.Get<Engine.Scenes.SignalBus>().Fire(new OfflineGameSignals.HokmSelected(99));
        // Either outcome ends the first hand: a new hand raises HandNumber above 1, while the end
        // of the game opens a panel.
        h.RunUntil(() => winner.Opened != null || manager.HandNumber > 1, 300, "the end of the hand");
        Assert.Contains(h.Errors, l => l.Contains("failed to choose a card"));
        Assert.Contains(h.LogLines, l => l.Contains("instead"));
        Assert.DoesNotContain(h.Errors, l => l.Contains("already played"));
    }

    [Fact]
    public void A_bot_that_cannot_play_at_all_gets_the_hand_dealt_again_by_the_same_hakem()
    {
        var (h, manager, _) = Table();
        using var __ = h;
        // Read before the table is disturbed, since the new deal could change it.
        var hakem = manager.hakem;
        // The leader loses its cards on screen: it has nothing to show when its turn comes.
        manager.cards[manager.turn % 4].Clear();
        h.RunUntil(() => manager.HandNumber == 2, 60, "the new deal");
        Assert.Equal(hakem, manager.hakem);
        Assert.Contains(h.Errors, l => l.Contains("dealing the hand again"));
        // HandNumber reaches 2 before the cards are out, so counting 13 per seat has to wait for
        // canSendCart again.
        h.RunUntil(() => manager.canSendCart, 60, "the second deal");
        Assert.All(manager.playersCardNumber, hand => Assert.Equal(13, hand.Count));
        Assert.All(manager.cards, views => Assert.Equal(13, views.Count));
    }
}

public class TableLogTests
{
    [Fact]
    public void The_turn_trace_is_a_debug_line_kept_out_of_an_information_log()
    {
        var information = new List<string>();
        var lines = new List<string>();
        // The sink is declared before the harness, so it outlives it and also hears lines logged
        // while the harness is disposed.
        using (Engine.Log.AddSink(line => { if (line.Contains("turn =")) lock (information) information.Add(line); }))
        using (var h = new Harness(3, autoPlay: true))
        {
            h.Load("OfflineGame");
            h.Advance(20);
            lines.AddRange(h.LogLines.Where(l => l.Contains("turn =")));
        }

        // Assert.All passes on an empty list, so this check keeps the next one from proving
        // nothing.
        Assert.NotEmpty(lines);
        Assert.All(lines, l => Assert.Contains(" DEBUG turn =", l));
        lock (information) Assert.Empty(information);
    }
}
