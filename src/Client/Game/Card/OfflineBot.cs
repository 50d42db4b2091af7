using Engine.Nodes;
using Engine.Scenes;
using Engine.Services;
using sharedModels;

namespace Game.Card;

/// <summary>A computer seat for one hand: remembers the cards played and plays the card its selector chooses.</summary>
public sealed class OfflineBot : IDisposable
{
    public readonly int playerId;
    private readonly Node _center;
    private readonly List<BaseCard> _cards;
    private readonly List<int> _cardIndex;
    private readonly BotCardSpawner _spawner;
    private readonly IRandom _random;
    private int _hokm;
    public readonly List<int>[] sentCard = { new(), new(), new(), new() };
    private readonly IDisposable _sendCardComplete;
    private readonly IDisposable _hokmSelected;

    public OfflineBot(int playerId, Node center, List<BaseCard> cards, List<int> cardIndex, BotCardSpawner spawner,
        SignalBus signalBus, int hokm, IRandom random)
    {
        this.playerId = playerId;
        _center = center;
        _cards = cards;
        _cardIndex = cardIndex;
        _spawner = spawner;
        _hokm = hokm;
        _random = random;
        _sendCardComplete = signalBus.Subscribe<OfflineGameSignals.SendCardComplete>(AddToCard);
        _hokmSelected = signalBus.Subscribe<OfflineGameSignals.HokmSelected>(h => _hokm = h.hokm);
    }

    public IReadOnlyList<int> Hand => _cardIndex;
    public int Hokm => _hokm;

    public void AddToCard(OfflineGameSignals.SendCardComplete sendCardComplete) =>
        sentCard[sendCardComplete.player].Add(sendCardComplete.card);

    /// <summary>Chooses a card and sends it from a random face-down card of the hand to the centre.</summary>
    public void SendKart(OrderedDictionary<int, int> centerCard)
    {
        var played = new List<int>(52);
        foreach (var seat in sentCard) played.AddRange(seat);
        // Seeded from the table's generator, so a seeded table plays the same game again.
        var card = new BotCardSelector(_hokm, playerId, played, _cardIndex, centerCard, new Random(_random.Range(0, int.MaxValue))).GetCard();
        Play(card);
    }

    /// <summary>Plays the given card of the hand (also the table's fallback when the selector fails).</summary>
    public void Play(int card)
    {
        if (!_cardIndex.Contains(card)) throw new InvalidOperationException($"Seat {playerId} does not hold card {card}");
        var live = _cards.Where(c => !c.Node.IsDestroyed).ToList();
        if (live.Count == 0) throw new InvalidOperationException($"Seat {playerId} has no card left to show");
        // A face-up hand gives up the card itself; a face-down one any of its cards.
        var view = live.OfType<PlayerCard>().FirstOrDefault(p => p.cardIndex == card) ?? live[_random.Range(0, live.Count)];
        _spawner.Spawn(view.Node, _center, view.Node.Parent!, card, playerId);
        view.Node.Destroy();
        _cards.Remove(view);
        _cardIndex.Remove(card);
    }

    /// <summary>Stops listening to the table; the controller drops the bots when a new hand starts.</summary>
    public void Dispose()
    {
        _sendCardComplete.Dispose();
        _hokmSelected.Dispose();
    }
}
