/*
 * Plays offline games to their end with a scripted seat 0, then checks the deal, the passing of
 * the hakem, the final panel and the coins paid. The nested Game loads the scene for a seed and a
 * menu entry, and its bus subscriptions fill lists while PlayToTheEnd runs the clock, picks the
 * hokm and drags cards. The tests read those lists afterwards, so PlayToTheEnd has to come first.
 * Hands and HandWinners are matched by index, one entry for each hand.
 */
using System.Numerics;
using Engine.Nodes;
using Engine.Scenes;
using Game.Card;
using Game.Hokm;
using Game.Win;
using Microsoft.Extensions.DependencyInjection;
using sharedModels;

namespace Client.Tests.Table;

/// <summary>Whole offline games on the manual clock, seat 0 played by a script through the card views' drag path.</summary>
public class OfflineGameTests
{
    /// <summary>
    /// Deal holds a seat and the cards it gained for each rise seen, in order: with hakem 2 it
    /// begins (2, 5), (3, 5), (0, 5), (1, 5).
    /// </summary>
    private sealed record HandRecord(int Hand, int Hakem, List<(int Seat, int Count)> Deal);

    private sealed class Game : IDisposable
    {
        public Game(int seed, int entry)
        {
            H = new Harness(seed);
            var menu = H.App.Services.GetRequiredService<Client.GameContent>().MenuData.menuList[entry];
            Entry = menu;
            H.Load("OfflineGame", s =>
            {
                // The scene gets the same entry object that the assertions read through Entry, so
                // turnCount and reward cannot differ between them.
                s.AddSingleton(menu);
                s.AddKeyedValue("mode", entry);
            });
            Manager = H.Get<OfflineCardManager>();
            Bus = H.Get<SignalBus>();
            Bus.Subscribe<OfflineGameSignals.EndGame>(e => EndGames.Add(e.team));
            Bus.Subscribe<OfflineGameSignals.WinTurn>(e => HandWinners.Add(e.team));
            Bus.Subscribe<OfflineGameSignals.WinPoint>(e => Tricks.Add(e.team));
            Bus.Subscribe<OfflineGameSignals.SendCardComplete>(e => Plays.Add((e.player, e.card, Manager.hokm)));
        }

        public Harness H { get; }
        public Scriptables.Menu Entry { get; }
        public OfflineCardManager Manager { get; }
        public SignalBus Bus { get; }
        public List<int> EndGames { get; } = new();
        public List<int> HandWinners { get; } = new();
        public List<int> Tricks { get; } = new();
        public List<(int Player, int Card, int Hokm)> Plays { get; } = new();
        public List<HandRecord> Hands { get; } = new();
        public List<string> Violations { get; } = new();

        /// <summary>Plays until the end panel is open, sampling the deal and choosing as a player would.</summary>
        public EndPanel PlayToTheEnd()
        {
            var counts = new int[4];
            var hand = 0;
            HandRecord? current = null;
            var winner = H.Get<WinHandler>();
            // A limit on the game clock, so that a stuck table ends in an exception and not in an
            // endless loop.
            var end = H.Runtime.Now + 900;
            while (winner.Opened == null)
            {
                if (H.Runtime.Now > end) throw new TimeoutException("the game did not end");
                // The local hand starts at 0, so current stays null until HandNumber leaves 0. The
                // sampling below relies on that happening before any seat holds cards.
                if (Manager.HandNumber != hand)
                {
                    hand = Manager.HandNumber;
                    current = new HandRecord(hand, Manager.hakem, new List<(int, int)>());
                    Hands.Add(current);
                    counts = new int[4];
                }
                for (var s = 0; s < 4; s++)
                {
                    var n = Manager.cards[s].Count;
                    // Counts are sampled only while play is closed and fewer than 52 cards are
                    // recorded, so cards played later do not disturb the record. Seats that grew
                    // within one pass would be noted in seat order, so the passes must be finer
                    // than the deal.
                    if (n != counts[s] && !Manager.canSendCart && current!.Deal.Sum(d => d.Count) < 52)
                    {
                        // A fall is not recorded but still updates the count, so the next rise is
                        // measured from the new level.
                        if (n > counts[s]) current.Deal.Add((s, n - counts[s]));
                        counts[s] = n;
                    }
                }
                // The loop comes round again while an answered panel is closing, and IsClosing
                // keeps it from being answered twice.
                if (Manager.OpenHokmSelector is { IsClosing: false, Started: true } selector)
                {
                    H.Advance(1.1);
                    // A few quick presses: only the first may count.
                    var choices = selector.Node.Find("BasePanel")!.Children.Where(c => c.Name.StartsWith("Hokm")).ToList();
                    H.Tap(choices[2]);
                    H.Tap(choices[3]);
                    continue;
                }
                // Seat 0 acts only when play is open, the turn is its own, and the centre is
                // neither full nor already holding its card. Otherwise the clock just ticks on.
                if (Manager.canSendCart && Manager.turn % 4 == 0 && Manager.centerCardIndex.Count < 4 && !Manager.centerCardIndex.ContainsKey(0))
                {
                    PlayOneCard();
                    continue;
                }
                H.Runtime.Tick(1f / 60f);
            }
            H.Advance(0.1);
            return winner.Opened;
        }

        private void PlayOneCard()
        {
            var hand = Manager.cards[0].OfType<PlayerCard>().Where(c => !c.IsSent && !c.Node.IsDestroyed).ToList();
            // The last card may still be on its way to the centre.
            if (hand.Count == 0) { H.Runtime.Tick(1f / 60f); return; }
            // Wait for the hand to settle after the last trick before picking a card up.
            if (H.Runtime.Tweens.IsTweening(hand[0].Node)) { H.Runtime.Tick(1f / 60f); return; }
            var legal = hand.Where(c => Manager.CanSendCard(c.cardIndex)).ToList();
            // The first card in the centre sets the suit, found by dividing by 13: card 30 is of
            // suit 2. An empty centre gives -1, which matches no card, so mustFollow is then
            // false. If suit 1 is led and the hand holds 15 and 30, CanSendCard must refuse 30.
            var led = Manager.centerCardIndex.Count > 0 ? Manager.centerCardIndex.GetAt(0).Value / 13 : -1;
            var mustFollow = led >= 0 && hand.Any(c => c.cardIndex / 13 == led);
            if (hand.Any(c => c.cardIndex / 13 != led && mustFollow && Manager.CanSendCard(c.cardIndex)))
                Violations.Add("an off-suit card was allowed while holding the led suit");
            // A card still flying to the centre closes play until it lands.
            if (legal.Count == 0) { H.Runtime.Tick(1f / 60f); return; }
            var card = legal[0];
            var grab = GrabPoint(card);
            // The card goes through the pointer and its own drag handling, not through a direct
            // call to the manager.
            H.Drag(grab, new Vector2(640, 330));
        }

        /// <summary>A point on the card's visible strip that the pointer really hits.</summary>
        private Vector2 GrabPoint(PlayerCard card)
        {
            // Points are tried in the card's own space and moved to the screen by its matrix, so
            // its place and tilt in the fan are taken in. Neighbours overlap, so a point counts
            // only when the hit is this card's own CardDrag.
            var m = card.Node.WorldMatrix;
            for (var x = -45f; x <= 45f; x += 5f)
            for (var y = 60f; y >= -20f; y -= 10f)
            {
                var p = Vector2.Transform(new Vector2(x, y), m);
                if (H.Runtime.Pointer.HitTest(p) is CardDrag drag && drag.Node == card.Node) return p;
            }
            throw new InvalidOperationException($"card {card.cardIndex} cannot be grabbed");
        }

        public void Dispose() => H.Dispose();
    }

    [Fact]
    public void Whole_games_deal_five_four_four_from_the_hakem_follow_suit_keep_the_hakem_rule_and_end_once()
    {
        using var game = new Game(seed: 3, entry: 2);
        var panel = game.PlayToTheEnd();

        Assert.Single(game.EndGames);
        // The shortest game is one team winning turnCount hands in a row.
        Assert.True(game.Hands.Count >= game.Entry.turnCount);
        Assert.Empty(game.Violations);
        Assert.Empty(game.H.Errors);

        foreach (var hand in game.Hands.Where(h => h.Deal.Sum(d => d.Count) == 52))
        {
            // Five cards each from the hakem onwards, then two rounds of four in the same order:
            // 20 + 16 + 16 = 52. With hakem 2 each round goes 2, 3, 0, 1.
            var expected = new List<(int, int)>();
            for (var a = 0; a < 4; a++) expected.Add(((hand.Hakem + a) % 4, 5));
            for (var i = 0; i < 2; i++)
            for (var j = 0; j < 4; j++) expected.Add(((hand.Hakem + j) % 4, 4));
            Assert.Equal(expected, hand.Deal);
        }
        for (var i = 1; i < game.Hands.Count; i++)
        {
            var before = game.Hands[i - 1].Hakem;
            var won = game.HandWinners[i - 1];
            // The hakem stays when its team won the hand, otherwise the next seat takes over:
            // after seat 3 loses, (3 + 1) % 4 gives seat 0.
            var expectedHakem = Seats.TeamOf(before) == won ? before : (before + 1) % 4;
            Assert.Equal(expectedHakem, game.Hands[i].Hakem);
        }
        // Every hand ends on a team's seventh trick.
        Assert.Equal(game.HandWinners.Count, game.Hands.Count);
        Assert.Equal(game.Entry.turnCount, game.HandWinners.Count(t => t == game.EndGames[0]));
        Assert.IsType(game.EndGames[0] == 0 ? typeof(OfflineWinPanel) : typeof(OfflineLosePanel), panel);
    }

    [Fact]
    public void Winning_pays_the_reward_once_and_the_video_pays_it_once_more()
    {
        // The script does not steer who wins, so seeds are tried until one ends in the win panel.
        // The balance is read afresh for each game, and the first won game ends the test.
        for (var seed = 1; seed < 40; seed++)
        {
            using var game = new Game(seed, entry: 0);
            var before = CoinManager.GetCoinValue();
            var panel = game.PlayToTheEnd();
            if (panel is not OfflineWinPanel) continue;

            var reward = game.Entry.reward;
            Assert.Equal(before + reward, CoinManager.GetCoinValue());
            Assert.Equal(reward.ToString(), panel.coin.Value);
            game.H.Advance(3);
            Assert.Equal(before + reward, CoinManager.GetCoinValue());

            var adButton = panel.adButton!;
            game.H.Tap(adButton.Node);
            game.H.Advance(7);
            Assert.Equal(before + 2 * reward, CoinManager.GetCoinValue());
            Assert.Equal((2 * reward).ToString(), panel.coin.Value);
            Assert.True(adButton.Node.IsDestroyed);

            var back = panel.Node.Find("BackButton")!;
            game.H.Tap(back);
            game.H.Advance(0.1);
            Assert.Equal("Menu", game.H.Scenes.CurrentName);
            Assert.Equal(before + 2 * reward, CoinManager.GetCoinValue());
            return;
        }
        Assert.Fail("no seed gave a won game");
    }
}
