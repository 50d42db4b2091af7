/*
 * Checks how cards are laid out and how they answer the pointer, on a CardTable whose clock moves
 * only by Step. The sorter tests place cards, let the layout motion finish and compare positions,
 * angles and drawing order with worked numbers. The player card tests press, move and release the
 * pointer, then read the card's place and the clicks the recording manager kept. Positions reached
 * by motion are mostly compared through Vector3Comparer, which allows a small distance.
 */
using System.Numerics;
using Game.Card;

namespace Client.Tests.Table;

public class CardSorterTests
{
    /// <summary>
    /// The step grows by 5 px for each 360 px of width: 40 at 720, 45 at 1080, 50 at 1440.
    /// </summary>
    [Theory]
    [InlineData(720f, 40f)]
    [InlineData(1080f, 45f)]
    [InlineData(1440f, 50f)]
    public void The_player_fan_step_grows_with_the_screen_width(float width, float step) =>
        Assert.Equal(step, CardSorter.PlayerSpace(width), 3);

    [Fact]
    public void Thirteen_cards_fan_over_540_px_at_1080_wide_with_the_lowest_index_on_the_right_and_on_top()
    {
        using var table = new CardTable();
        var seat = table.Point(640, 105);
        // Dealt in shuffled order: the layout sorts by card index.
        var indices = new[] { 12, 3, 40, 7, 25, 0, 51, 19, 33, 8, 44, 2, 30 };
        var cards = indices.Select(i => table.PlayerCard(i, seat, Vector3.Zero)).ToList();
        CardSorter.ChangeCardsTransform(cards, seat, CardSorter.PlayerSpace(1080), CardSorter.playerSpaceRotate);
        table.Step(0.5);

        var bySort = cards.OrderBy(c => c.cardIndex).ToList();
        var lowest = bySort[0].Node;
        var highest = bySort[^1].Node;
        // Thirteen cards lie six steps to each side of the middle one: 6 x 45 = 270 px across, 270
        // / 5 = 54 px down, and 30 degrees of turn, which reads as 330 on the right. The seventh
        // card in index order sits on the seat itself.
        Assert.Equal(new Vector3(640 + 270, 105 - 54, 0), lowest.WorldPosition, new Vector3Comparer());
        Assert.Equal(new Vector3(640 - 270, 105 - 54, 0), highest.WorldPosition, new Vector3Comparer());
        Assert.Equal(330f, lowest.WorldRotation.Z, 3);
        Assert.Equal(30f, highest.WorldRotation.Z, 3);
        Assert.Equal(new Vector3(640, 105, 0), bySort[6].Node.WorldPosition, new Vector3Comparer());
        // Lowest card index lies on top (drawn last), highest beneath.
        var order = table.Root.Children.Select(n => n.GetComponent<PlayerCard>()?.cardIndex).Where(i => i != null).ToList();
        Assert.Equal(bySort.Select(c => (int?)c.cardIndex).Reverse(), order);
        // The caller's list keeps its order.
        Assert.Equal(indices, cards.Select(c => c.cardIndex));
    }

    /// <summary>
    /// The count c starts at minus n / 2 in whole numbers, so an even hand is not centred. For n =
    /// 2, c runs -1, 0: the first card has p = -30 and lands at (670, 671), the second on the seat
    /// at (640, 665).
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 0f })]
    [InlineData(2, new[] { 30f, 0f })]
    [InlineData(3, new[] { 30f, 0f, -30f })]
    public void Small_hands_use_c_from_minus_half_n(int n, float[] offsets)
    {
        using var table = new CardTable();
        var seat = table.Point(640, 665, 180);
        var cards = Enumerable.Range(0, n).Select(_ => table.BackCard(Vector3.Zero)).ToList();
        CardSorter.SortEneMyCard(cards, seat);
        table.Step(0.5);
        for (var i = 0; i < n; i++)
        {
            // Seat turned 180: x = X - p, y = Y + |p/5|, with p = c * 30.
            var p = -offsets[i];
            Assert.Equal(640 - p, cards[i].Node.WorldPosition.X, 3);
            Assert.Equal(665 + MathF.Abs(p / 5f), cards[i].Node.WorldPosition.Y, 3);
        }
    }

    [Fact]
    public void Reset_to_center_stacks_a_side_seat_at_90_degrees_on_its_point()
    {
        using var table = new CardTable();
        var seat = table.Point(95, 390, 270);
        // The cards start 50 px apart, so ending on one point shows that each of them was moved.
        var cards = Enumerable.Range(0, 5).Select(i => table.BackCard(new Vector3(i * 50, 10, 0))).ToList();
        CardSorter.ResetToCenter(cards, seat);
        table.Step(0.5);
        Assert.All(cards, c =>
        {
            Assert.Equal(new Vector3(95, 390, 0), c.Node.WorldPosition, new Vector3Comparer());
            Assert.Equal(90f, c.Node.WorldRotation.Z, 3);
        });
    }

    /// <summary>
    /// There is no assertion: the test passes as long as the call does not throw.
    /// </summary>
    [Fact]
    public void An_empty_list_is_left_alone() =>
        CardSorter.PlayerSorter(new List<PlayerCard>(), new Engine.Nodes.Node());
}

public class PlayerCardTests
{
    /// <summary>
    /// Puts card 5 at (600, 100) with its target at (640, 300), and gives the manager the table's
    /// clock so clicks carry real times. The caller disposes the table.
    /// </summary>
    private static (CardTable Table, PlayerCard Card) Setup(bool canSend)
    {
        var table = new CardTable();
        table.Manager.Clock = table.Runtime;
        table.Manager.CanSend = _ => canSend;
        var center = table.Point(640, 300);
        var card = table.PlayerCard(5, center, new Vector3(600, 100, 0));
        table.Step(0.1);
        return (table, card);
    }

    [Fact]
    public void A_card_that_may_not_be_played_stays_put_during_the_drag_and_glides_back()
    {
        var (table, card) = Setup(canSend: false);
        using var _ = table;
        var p = table.Runtime.Pointer;
        p.Down(new Vector2(600, 100));
        p.Move(new Vector2(620, 200));
        p.Move(new Vector2(640, 400));
        // Compared without tolerance while the pointer is still down: the card must not have moved
        // at all.
        Assert.Equal(new Vector3(600, 100, 0), card.Node.WorldPosition);
        p.Up(new Vector2(640, 400));
        table.Step(0.5);
        Assert.Equal(new Vector3(600, 100, 0), card.Node.WorldPosition, new Vector3Comparer());
        Assert.Empty(table.Manager.Clicks);
    }

    /// <summary>
    /// The design height is 720, so the limit is 720 / 3 = 240 and must be passed, not just
    /// reached: 240 returns the card, 241 plays it.
    /// </summary>
    [Theory]
    [InlineData(240f, false)]   // exactly H / 3: not far enough
    [InlineData(200f, false)]
    [InlineData(241f, true)]
    [InlineData(500f, true)]
    public void Releasing_above_the_lower_third_plays_the_card(float releaseY, bool played)
    {
        var (table, card) = Setup(canSend: true);
        using var _ = table;
        var p = table.Runtime.Pointer;
        p.Down(new Vector2(600, 100));
        p.Move(new Vector2(610, 150));
        p.Move(new Vector2(620, releaseY));
        Assert.Equal(new Vector3(620, releaseY, 0), card.Node.WorldPosition);
        var releasedAt = table.Runtime.Now;
        p.Up(new Vector2(620, releaseY));
        // The two steps straddle the half second of flight: at 0.49 nothing may be reported, at
        // 0.51 the click must be there.
        table.Step(0.49);
        Assert.Empty(table.Manager.Clicks);
        table.Step(0.02);
        if (played)
        {
            var click = Assert.Single(table.Manager.Clicks);
            Assert.Equal((5, 0), (click.Card, click.Player));
            // The clock has already reached 0.51 here, but the click carries the moment of
            // landing, 0.5 after the release.
            Assert.Equal(releasedAt + 0.5, click.At, 6);
            // The landing spot may be up to 10 px off the centre point on each axis, so a range is
            // checked.
            Assert.InRange(card.Node.WorldPosition.X, 630, 650);
            Assert.InRange(card.Node.WorldPosition.Y, 290, 310);
        }
        else
        {
            Assert.Empty(table.Manager.Clicks);
            Assert.Equal(new Vector3(600, 100, 0), card.Node.WorldPosition, new Vector3Comparer());
        }
    }

    [Fact]
    public void A_dragged_card_is_drawn_above_the_hand_and_goes_back_to_its_place_in_the_fan()
    {
        using var table = new CardTable();
        table.Manager.CanSend = _ => false;
        var center = table.Point(640, 300);
        var cards = Enumerable.Range(0, 3).Select(i => table.PlayerCard(i, center, new Vector3(560 + 40 * i, 100, 0))).ToList();
        table.Step(0.1);
        var before = cards[1].Node.SiblingIndex;
        var p = table.Runtime.Pointer;
        // Only the first two cards lie under x = 575, the second on top.
        p.Down(new Vector2(575, 100));
        p.Move(new Vector2(575, 130));
        // The last child is drawn last, so the highest sibling index means on top of the hand.
        Assert.Equal(table.Root.Children.Count - 1, cards[1].Node.SiblingIndex);
        p.Up(new Vector2(575, 130));
        table.Step(0.6);
        Assert.Equal(before, cards[1].Node.SiblingIndex);
    }

    [Fact]
    public void A_forced_send_lands_without_telling_the_table()
    {
        var (table, card) = Setup(canSend: true);
        using var _ = table;
        // A forced send flies to the centre like any other, but ClickOnCard is not called on
        // landing.
        card.SendToCenter(forceSend: true);
        table.Step(1);
        Assert.Empty(table.Manager.Clicks);
        Assert.InRange(card.Node.WorldPosition.Y, 290, 310);
    }

    [Fact]
    public void A_sent_card_cannot_be_dragged_again()
    {
        var (table, card) = Setup(canSend: true);
        using var _ = table;
        card.SendToCenter(forceSend: false);
        // After 0.1 of the 0.5 second flight the card is still moving, so the pointer goes down
        // where it is at that moment. A second send would show as a second click.
        table.Step(0.1);
        var at = card.Node.WorldPosition;
        table.Runtime.Pointer.Down(new Vector2(at.X, at.Y));
        table.Runtime.Pointer.Move(new Vector2(at.X + 50, at.Y + 50));
        table.Runtime.Pointer.Up(new Vector2(at.X + 50, at.Y + 50));
        table.Step(1);
        Assert.Single(table.Manager.Clicks);
    }

    [Fact]
    public void Views_fade_out_when_the_hand_ends_and_are_destroyed_even_while_moving()
    {
        using var table = new CardTable();
        var moving = table.BackCard(new Vector3(100, 100, 0));
        var still = table.BackCard(new Vector3(300, 100, 0));
        table.Step(0.05);
        // The move would take 3 seconds, far longer than the fade, so the view is destroyed with
        // its tween still running.
        Engine.Tweening.TweenExtensions.MoveTo(moving.Node, new Vector3(1000, 600, 0), 3f);
        table.Bus.Fire(new OfflineGameSignals.WinTurn(0));
        table.Step(0.25);
        Assert.False(moving.Node.IsDestroyed);
        Assert.InRange(moving.image.Alpha, 0.05f, 0.95f);
        table.Step(0.26);
        Assert.True(moving.Node.IsDestroyed);
        Assert.True(still.Node.IsDestroyed);
        // Views listen for WinTurn, and a subscription left behind would keep calling a destroyed
        // view in later hands.
        Assert.Equal(0, table.Bus.SubscriberCount<OfflineGameSignals.WinTurn>());
    }

    [Fact]
    public void Every_new_view_plays_one_card_sound()
    {
        using var table = new CardTable();
        for (var i = 0; i < 5; i++) table.BackCard(Vector3.Zero);
        table.Step(0.05);
        Assert.Equal(5, table.Audio.Played.Count(p => p.Name == "Card"));
        // The pitch differs from play to play, so only its range is checked.
        Assert.All(table.Audio.Played, p => Assert.InRange(p.Pitch, 0.8f, 1.2f));
    }
}

public sealed class Vector3Comparer(float tolerance = 0.01f) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors within the tolerance count as equal, and equal values must share a hash code. A
    /// constant is the simple way to keep that rule.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
