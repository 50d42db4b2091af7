/*
 * Drives HokmGame through a hand: naming the hokm, playing cards, finishing tricks and ending at
 * seven. A game must accept a hokm from its hakem before it takes cards, so most tests begin with
 * SelectHokm. Two fixed decks make the hands predictable, one with a single suit per player and
 * one with mixed suits. Tests of refused moves compare Snapshot before and after, to show that the
 * game did not move on.
 */
using sharedModels;

namespace SharedModels.Tests;

public class HokmGameTests
{
    // Player p holds cards 13p..13p+12: every player holds exactly one suit, so the suit rule is easy to see.
    private static readonly int[] SuitPerPlayer = [.. Enumerable.Range(0, 52)];

    // The cards ordered by number mod 4, then index: every player holds most suits.
    private static int[] MixedDeck() => [.. Enumerable.Range(0, 52).OrderBy(c => CardConvertor.NumberOf(c) % 4)];

    /// <summary>
    /// Each refused row breaks one condition only. The hokm stays -1 and the phase stays
    /// ChoosingHokm until a choice is accepted.
    /// </summary>
    [Theory]
    // hakem, player, hokm, outcome
    [InlineData(2, 2, 3, MoveOutcome.Accepted)]
    [InlineData(2, 1, 3, MoveOutcome.NotHakem)]
    [InlineData(2, 2, 6, MoveOutcome.InvalidHokm)]
    [InlineData(2, 2, -1, MoveOutcome.InvalidHokm)]
    public void Only_the_hakem_names_a_hokm_of_0_to_5(int hakem, int player, int hokm, MoveOutcome outcome)
    {
        var game = new HokmGame(hakem, SuitPerPlayer);
        Assert.Equal(outcome, game.SelectHokm(player, hokm));
        Assert.Equal(outcome == MoveOutcome.Accepted ? GamePhase.Playing : GamePhase.ChoosingHokm, game.Phase);
        Assert.Equal(outcome == MoveOutcome.Accepted ? hokm : -1, game.Hokm);
    }

    /// <summary>
    /// Card 26 is in player 2's hand and card 1 in player 0's, so in those two rows the turn is the
    /// only ground for refusal.
    /// </summary>
    public static TheoryData<string, int, int, MoveOutcome> Refusals => new()
    {
        // The hakem is 0 and led card 0 (suit 0). Player 1 is on turn and holds suit 1 only.
        { "out of turn", 2, 26, MoveOutcome.NotYourTurn },
        { "card of another player", 1, 2, MoveOutcome.NotInHand },
        { "card already played", 1, 0, MoveOutcome.NotInHand },
        { "no such card", 1, 99, MoveOutcome.NotInHand },
        { "the leader again", 0, 1, MoveOutcome.NotYourTurn },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Refused_cards_change_nothing(string why, int player, int card, MoveOutcome outcome)
    {
        var game = new HokmGame(0, SuitPerPlayer);
        game.SelectHokm(0, 4);
        Assert.Equal(MoveOutcome.Accepted, game.Play(0, 0));
        var before = Snapshot(game);

        // Passing the row's text makes a failure name the case.
        Assert.True(game.Play(player, card) == outcome, why);

        Assert.Equal(before, Snapshot(game));
    }

    [Fact]
    public void A_card_of_another_suit_is_refused_while_the_led_suit_is_held()
    {
        var game = new HokmGame(0, MixedDeck());
        game.SelectHokm(0, 4);
        int led = game.Hand(0)[0];
        game.Play(0, led);
        // In the mixed deck player 1 holds all four suits, so both this search and the one for a
        // following card find something whatever was led.
        var offSuit = game.Hand(1).First(c => CardConvertor.SuitOf(c) != CardConvertor.SuitOf(led));
        var before = Snapshot(game);

        Assert.Equal(MoveOutcome.MustFollowSuit, game.Play(1, offSuit));
        Assert.Equal(before, Snapshot(game));
        var follow = game.Hand(1).First(c => CardConvertor.SuitOf(c) == CardConvertor.SuitOf(led));
        // The same player can still play after the refusal, so the turn was not used up.
        Assert.Equal(MoveOutcome.Accepted, game.Play(1, follow));
    }

    [Fact]
    public void No_card_is_taken_before_the_hokm_and_no_hokm_after_it()
    {
        var game = new HokmGame(1, SuitPerPlayer);
        // Player 1 is the hakem and holds card 13, so only the missing hokm stands in the way.
        Assert.Equal(MoveOutcome.WrongPhase, game.Play(1, 13));
        game.SelectHokm(1, 0);
        Assert.Equal(MoveOutcome.WrongPhase, game.SelectHokm(1, 2));
        Assert.Equal(0, game.Hokm);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 5)]
    [InlineData(1, 4)]
    [InlineData(2, 2)]
    public void A_game_ends_when_a_team_has_seven_tricks(int hakem, int hokm)
    {
        // The mixed deck makes players run out of suits at different times, so the tricks include
        // both followed and off-suit cards.
        var game = new HokmGame(hakem, MixedDeck());
        game.SelectHokm(hakem, hokm);
        int tricks = 0;
        MoveOutcome outcome;
        do
        {
            int player = game.Turn;
            var trick = new OrderedDictionary<int, int>();
            for (int i = 0; i < 4; i++)
            {
                int p = game.Turn;
                // Check tells whether a card would be accepted without playing it; taking the
                // first such card makes the run the same each time.
                int card = game.Hand(p).First(c => game.Check(p, c) == MoveOutcome.Accepted);
                trick.Add(p, card);
                outcome = game.Play(p, card);
                if (i < 3)
                    Assert.Equal(MoveOutcome.Accepted, outcome);
            }
            // After the fourth card the phase decides whether the loop goes on: Over ends it,
            // anything else starts another trick.
            outcome = game.Phase == GamePhase.Over ? MoveOutcome.GameWon : MoveOutcome.TrickWon;
            // The winner is worked out again from the test's own copy of the trick, then compared
            // with the game's. The winner must also be on turn, since it leads the next trick.
            int winner = BotCardSelector.SelectMaxCard(trick, HokmRules.LedSuit(trick), hokm);
            Assert.Equal(winner, game.LastTrickWinner);
            Assert.Equal(winner, game.Turn);
            Assert.NotEqual(-1, player);
            tricks++;
        } while (outcome != MoveOutcome.GameWon);

        Assert.Equal(7, game.TricksOf(game.WinnerTeam));
        Assert.Equal(tricks, game.TricksOf(0) + game.TricksOf(1));
        // Seven is a clean sweep; 13 is the longest hand, 7 tricks to 6.
        Assert.InRange(tricks, 7, 13);
        // Taking a card here needs a hand that ended before the thirteenth trick, or the player on
        // turn would have none left.
        Assert.Equal(MoveOutcome.WrongPhase, game.Play(game.Turn, game.Hand(game.Turn)[0]));
    }

    [Fact]
    public void A_deal_gives_every_player_13_different_cards()
    {
        var game = HokmGame.Deal(new Random(5));
        var all = Enumerable.Range(0, 4).SelectMany(p => game.Hand(p)).ToList();
        Assert.All(Enumerable.Range(0, 4), p => Assert.Equal(13, game.Hand(p).Count));
        Assert.Equal(Enumerable.Range(0, 52), all.Order());
        Assert.Equal(game.Hakem, game.Turn);
    }

    [Fact]
    public void The_hakem_first_five_are_its_first_five_cards_dealt()
    {
        var game = new HokmGame(2, MixedDeck());
        // Seat 2's cards start at 2 * 13 = 26. They begin 44, 48, 2, 6, 10, so a hand sorted by
        // index would not pass.
        Assert.Equal(MixedDeck().Skip(26).Take(5), game.HakemFirstFive.ToArray());
    }

    /// <summary>
    /// Flattens the hands in order, the turn, the table and the count of played cards into one
    /// string, so a single comparison covers them. The hokm, the phase and the trick counts are not
    /// part of it.
    /// </summary>
    private static string Snapshot(HokmGame game) =>
        string.Join("|", Enumerable.Range(0, 4).Select(p => string.Join(",", game.Hand(p))))
        + $"/turn {game.Turn}/trick {string.Join(",", game.Trick.Select(e => $"{e.Key}:{e.Value}"))}/played {game.Played.Count}";
}
