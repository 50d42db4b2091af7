using Engine.Nodes;
using Engine.Scenes;
using Engine.Services;
using sharedModels;

namespace Game.Card;

/// <summary>
/// A computer seat for one hand: remembers the cards played (in a <see cref="HandRecord"/>, which also shows the
/// voids and tricks) and plays the card its level's player chooses from that and its own hand.
/// </summary>
public sealed class OfflineBot : IDisposable
{
    public readonly int playerId;
    private readonly Node _center;
    private readonly List<BaseCard> _cards;
    private readonly List<int> _cardIndex;
    private readonly BotCardSpawner _spawner;
    private readonly IRandom _random;
    private int _hokm;
    private readonly BotLevel _level;
    private readonly HandRecord _record;
    public readonly List<int>[] sentCard = { new(), new(), new(), new() };
    private readonly IDisposable _sendCardComplete;
    private readonly IDisposable _hokmSelected;

    public OfflineBot(int playerId, Node center, List<BaseCard> cards, List<int> cardIndex, BotCardSpawner spawner,
        SignalBus signalBus, int hokm, IRandom random, BotLevel level, int hakem)
    {
        _level = level;
        _record = new HandRecord(hakem);
        _record.SetHokm(hokm);
        this.playerId = playerId;
        _center = center;
        _cards = cards;
        _cardIndex = cardIndex;
        _spawner = spawner;
        _hokm = hokm;
        _random = random;
        _sendCardComplete = signalBus.Subscribe<OfflineGameSignals.SendCardComplete>(AddToCard);
        _hokmSelected = signalBus.Subscribe<OfflineGameSignals.HokmSelected>(h =>
        {
            _hokm = h.hokm;
            // A value the rules refuse makes the next choice fail, and the table's fallback plays.
            if (HokmRules.IsValidHokm(h.hokm)) _record.SetHokm(h.hokm);
        });
    }

    public IReadOnlyList<int> Hand => _cardIndex;
    public int Hokm => _hokm;
    public BotLevel Level => _level;

    public void AddToCard(OfflineGameSignals.SendCardComplete sendCardComplete)
    {
        sentCard[sendCardComplete.player].Add(sendCardComplete.card);
        _record.Add(sendCardComplete.player, sendCardComplete.card);
    }

    /// <summary>
    /// Chooses a card and sends it from a random face-down card of the hand to the centre. The Easy level reads
    /// the trick it is given, as the plain rules do; the others read their record of the hand, which holds the same trick.
    /// </summary>
    public void SendKart(OrderedDictionary<int, int> centerCard)
    {
        // Seeded from the table's generator, so a seeded table plays the same game again.
        var random = new Random(_random.Range(0, int.MaxValue));
        int card;
        if (_level == BotLevel.Easy)
        {
            var played = new List<int>(CardConvertor.CardCount);
            foreach (var seat in sentCard) played.AddRange(seat);
            card = new BotCardSelector(_hokm, playerId, played, _cardIndex, centerCard, random).GetCard();
        }
        else
        {
            if (_record.Hokm != _hokm) throw new InvalidOperationException($"{_hokm} is not a hokm");
            card = BotPlayers.Create(_level, random).ChooseCard(new SeatView(_record, playerId, _cardIndex));
        }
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
