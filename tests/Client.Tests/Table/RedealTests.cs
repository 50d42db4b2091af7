using Game.Card;
using Game.Icon;

namespace Client.Tests.Table;

public class RedealTests
{
    [Fact]
    public void A_hand_dealt_again_after_a_broken_one_starts_with_empty_trick_piles()
    {
        using var h = new Harness(5, autoPlay: true);
        h.Load("OfflineGame");
        var manager = h.Get<OfflineCardManager>();
        var piles = new[] { h.Find("Pile0"), h.Find("Pile1") }.Select(p => p.GetComponent<PoinCardSpawner>()!).ToArray();
        h.RunUntil(() => piles.Sum(p => p.count) >= 2, 120, "two tricks");
        Assert.Equal(1, manager.HandNumber);

        // The seat to lead loses its cards on screen, so it cannot play and the hand is dealt again.
        manager.cards[manager.turn % 4].Clear();
        h.RunUntil(() => manager.HandNumber == 2, 60, "the new deal");

        Assert.Contains(h.Errors, l => l.Contains("dealing the hand again"));
        Assert.All(piles, p => Assert.Equal(0, p.count));
        Assert.All(piles, p => Assert.Empty(p._backCards));
    }
}
