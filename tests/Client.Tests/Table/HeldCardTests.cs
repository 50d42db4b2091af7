using System.Numerics;
using Game.Card;

namespace Client.Tests.Table;

public class HeldCardTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_card_held_while_the_hand_is_laid_out_again_stays_under_the_pointer_and_returns_to_its_new_place(bool mayPlay)
    {
        using var t = new CardTable();
        t.Manager.CanSend = _ => mayPlay;
        var seat = t.Point(640, 105);
        var center = t.Point(640, 300);
        var hand = new List<PlayerCard> { t.PlayerCard(3, center, Vector3.Zero), t.PlayerCard(7, center, Vector3.Zero), t.PlayerCard(9, center, Vector3.Zero) };
        CardSorter.PlayerSorter(hand, seat);
        t.Step(0.6);

        // Pick up the card with index 3 (on top, the right end of the fan) and hold it still, a little moved.
        var held = hand[0];
        var grab = new Vector2(held.Node.WorldPosition.X + 20, held.Node.WorldPosition.Y);
        t.Runtime.Pointer.Down(grab);
        var pointer = grab + new Vector2(0, 30);
        t.Runtime.Pointer.Move(pointer);
        t.Step(0.1);
        var before = held.Node.WorldPosition;

        // The trick cleanup: a card leaves the hand and the rest is laid out again.
        hand[2].Node.Destroy();
        hand.RemoveAt(2);
        CardSorter.PlayerSorter(hand, seat);
        t.Step(0.6);

        Assert.Equal(before, held.Node.WorldPosition);
        if (mayPlay) Assert.Equal(new Vector3(pointer, 0), held.Node.WorldPosition);
        Assert.Same(held.Node, held.Node.Parent!.Children[^1]);
        Assert.True(held.IsHeld);

        t.Runtime.Pointer.Up(pointer);
        t.Step(0.6);
        Assert.False(held.IsHeld);
        // Two cards: c = -1 and 0, so the lowest index lies one step right of the seat point.
        Assert.Equal(640 + CardSorter.PlayerSpace(t.Runtime.ScreenWidth), held.Node.WorldPosition.X, 2);
        Assert.Contains(held, hand);
    }
}
