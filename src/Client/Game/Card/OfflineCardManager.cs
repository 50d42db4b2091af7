/*
 * Drives the match as a chain of delayed steps. Start draws a hakem and calls StartGame, which
 * resets the lists, shuffles and deals five cards a seat; SelectHokm then releases the last eight,
 * after which the bots are created and canSendCart opens play. SendKart asks a bot for a card, and
 * a card that lands comes back through ClickOnCard, which passes the turn on or, at four cards,
 * settles the trick in WinPointHandle. A WinTurn signal leads through NewGame back to StartGame.
 * After drops steps of an older _hand, so StartGame must raise _hand before it schedules anything.
 */
using System.Numerics;
using Engine;
using Engine.Nodes;
using Engine.Scenes;
using Engine.Services;
using Engine.Tweening;
using Game.Hokm;
using sharedModels;

namespace Game.Card;

/// <summary>
/// Plays a whole offline game: the local player and the bot opposite against two bots. It deals in three batches,
/// asks the hakem for the hokm, runs the tricks in turn and settles them; the trick piles and hand counters
/// listening to its signals decide hands and the game.
/// </summary>
public sealed class OfflineCardManager : Component, ICardManager, ICardFlightObserver
{
    public const float BotThinkTime = 0.1f;
    public const float NextSeatDelay = 0.5f;
    public const float TrickGatherTime = 0.5f;
    public const float TrickCleanupDelay = 1.1f;
    public const float NewHandDelay = 1f;
    public const float AfterHokmDelay = 1f;
    public const float BotHokmDelay = 1f;
    /// <summary>How often a step held back by a pause looks again.</summary>
    public const float PausePoll = 0.1f;

    private readonly PlayerCardSpawner playerCardSpawner;
    private readonly BackCardSpawner backCardSpawner;
    private readonly CardData cardData;
    private readonly HokmSelector.Factory hokmSelectorFactory;
    private readonly SignalBus _signalBus;
    private readonly BotCardSpawner _botCardSpawner;
    private readonly IRandom _random;
    private readonly bool _autoPlay;
    private readonly TableLevels _levels;
    private readonly Game.Table.TablePause? _pause;

    public Node[] cardTargetTransform = Array.Empty<Node>();
    public Node cardParent = null!;
    /// <summary>
    /// Seat to card index for the running trick, in play order; an entry is added when a card
    /// lands, not when it is sent.
    /// </summary>
    public OrderedDictionary<int, int> centerCardIndex = new();
    public List<BaseCard> centerCards = new();
    public List<BaseCard>[] cards = NewSeats<BaseCard>();
    public int hakem;
    public List<int> cardNumbers = new();
    public List<int>[] playersCardNumber = NewSeats<int>();
    private BaseCard? _fakeCenterBaseCard;
    public int hokm;
    /// <summary>
    /// Starts at the leading seat and counts up without wrapping: when seat 3 leads it runs 3, 4,
    /// 5, 6, so read it through Seats.OnTurn.
    /// </summary>
    public int turn;
    public List<OfflineBot> _offlineBot = new();
    /// <summary>
    /// Gate for play: opened after the last deal step, closed by NewGame and RedealHand.
    /// </summary>
    public bool canSendCart;
    public bool gameEnded;

    private int _hand;
    /// <summary>
    /// Cards landed since the scene began; it is not reset between hands, and WinPointHandle
    /// compares it to tell whether a lead has landed since the trick ended.
    /// </summary>
    private int _plays;
    private bool _localCardInFlight;

    public OfflineCardManager(PlayerCardSpawner playerCardSpawner, BackCardSpawner backCardSpawner, CardData cardData,
        HokmSelector.Factory hokmSelectorFactory, SignalBus signalBus, BotCardSpawner botCardSpawner, IRandom random,
        OfflineTableOptions options, Game.Table.TablePause? pause = null, TableLevels? levels = null)
    {
        _pause = pause;
        _levels = levels ?? TableLevels.ForEntry(0);
        _autoPlay = options.AutoPlay;
        this.playerCardSpawner = playerCardSpawner;
        this.backCardSpawner = backCardSpawner;
        this.cardData = cardData;
        this.hokmSelectorFactory = hokmSelectorFactory;
        _signalBus = signalBus;
        _botCardSpawner = botCardSpawner;
        _random = random;
    }

    /// <summary>Counts hands dealt in this scene (1 for the first).</summary>
    public int HandNumber => _hand;
    public HokmSelector? OpenHokmSelector { get; private set; }

    private float D => cardData.delayAfterCreat;
    private Runtime Clock => Node.RequireRuntime();

    protected override void Start()
    {
        canSendCart = false;
        // Subscribed here and not in StartGame, which runs for every hand and would otherwise add
        // a further NewGame call each time.
        _signalBus.Subscribe<OfflineGameSignals.WinTurn>(NewGame);
        _signalBus.Subscribe<OfflineGameSignals.EndGame>(_ => gameEnded = true);
        SelectHakem();
        StartGame();
    }

    private void SelectHakem() => hakem = _random.Range(0, 4);

    public void StartGame()
    {
        if (gameEnded) return;
        _hand++;
        turn = hakem;
        InitializeLists();
        CreateCardList();
        CreateCenterFakeKart();
        ShuffleAllCard();
        TakePlayerCards();
        _signalBus.Fire(new OfflineGameSignals.HandStarted(hakem));
        CreateFirstTurnCard();
    }

    public void InitializeLists()
    {
        centerCardIndex = new OrderedDictionary<int, int>();
        centerCards = new List<BaseCard>();
        cardNumbers = new List<int>(52);
        // The old bots must be disposed before the list is replaced, or they would go on recording
        // the new hand's cards from the bus.
        foreach (var bot in _offlineBot) bot.Dispose();
        _offlineBot = new List<OfflineBot>();
        playersCardNumber = NewSeats<int>();
        cards = NewSeats<BaseCard>();
        _localCardInFlight = false;
        HasChosenHokm = false;
    }

    public void CreateCardList()
    {
        for (var i = 0; i < CardConvertor.CardCount; i++) cardNumbers.Add(i);
    }

    public void CreateCenterFakeKart()
    {
        var deck = backCardSpawner.Spawn(cardParent, Clock.ScreenCenter, 1, false, null);
        _fakeCenterBaseCard = deck[0];
    }

    /// <summary>The shared shuffle of the fresh deck, its keys drawn from the table's generator.</summary>
    public void ShuffleAllCard()
    {
        var deck = new int[CardConvertor.CardCount];
        HokmRules.Shuffle(deck, _random.Range);
        cardNumbers = [.. deck];
    }

    public void TakePlayerCards()
    {
        // HandSize is 13, as the deal takes 5 + 4 + 4 cards: seat 0 gets deck places 0 to 12, seat
        // 2 gets 26 to 38.
        for (var seat = 0; seat < Seats.Count; seat++)
            playersCardNumber[seat] = cardNumbers.GetRange(HokmRules.HandSize * seat, HokmRules.HandSize);
    }

    public void CreateFirstTurnCard()
    {
        var hand = _hand;
        for (var a = 0; a < 4; a++)
        {
            // Seat and last are fixed per pass, because a delayed lambda reading the loop variable
            // itself would find a at its final value, 4.
            var seat = Seats.After(hakem, a);
            cards[seat] = new List<BaseCard>();
            var last = a == 3;
            // With D at 0.1 the seats start at 0, 0.5, 1 and 1.5 seconds, and the fan and the hokm
            // choice follow at 2.
            After(5 * D * a, hand, () =>
            {
                cards[seat].AddRange(CreateOnePlayerCard(seat, 5, 0));
                if (!last) return;
                After(5 * D, hand, () =>
                {
                    OrderCard();
                    if (hakem == 0 && !_autoPlay) CreateHokmPanel();
                    else SelectHokmByAi();
                });
            });
        }
    }

    public IEnumerable<BaseCard> CreateOnePlayerCard(int playerId, int cardCount, int skipCard)
    {
        var target = cardTargetTransform[playerId].WorldPosition;
        // Seat 0 gets its real cards from skipCard onwards; the other seats get backs spawned
        // without card numbers, so skipCard does not matter there.
        if (playerId == 0)
            return playerCardSpawner.Spawn(cardParent, target, playersCardNumber[0].GetRange(skipCard, cardCount), null);
        var views = backCardSpawner.Spawn(cardParent, target, cardCount, Seats.TeamOf(playerId) == 1, null);
        foreach (var view in views) view.Node.LocalScale = new Vector2(cardData.otherCardScale);
        return views;
    }

    public void SelectHokmByAi()
    {
        var hand = _hand;
        // Only the first batch is passed, so a bot hakem chooses from the cards already dealt and
        // not from its whole hand.
        After(BotHokmDelay, hand, () => SelectHokm(BotPlayers.Create(_levels.Of(hakem), NewGenerator())
            .ChooseHokm(playersCardNumber[hakem].GetRange(0, HokmRules.FirstBatch).ToArray())));
    }

    public void CreateHokmPanel() => OpenHokmSelector = hokmSelectorFactory.Create(this);

    public void SelectHokm(int hokm)
    {
        // Stops a second choice, which would schedule ContinueSendCard again and deal the last
        // eight cards twice.
        if (canSendCart || HasChosenHokm)
        {
            Log.Warn("The hokm is already chosen for this hand; ignoring another choice");
            return;
        }
        HasChosenHokm = true;
        OpenHokmSelector = null;
        this.hokm = hokm;
        // This hand's bots do not exist yet; they take the hokm through their constructor in
        // CreateBots.
        SetHokmToAis();
        for (var seat = 0; seat < 4; seat++) CardSorter.ResetToCenter(cards[seat], cardTargetTransform[seat]);
        var hand = _hand;
        After(AfterHokmDelay, hand, ContinueSendCard);
    }

    /// <summary>True once this hand's hokm has been chosen.</summary>
    public bool HasChosenHokm { get; private set; }

    public void SetHokmToAis() => _signalBus.Fire(new OfflineGameSignals.HokmSelected(hokm));

    public void ContinueSendCard()
    {
        var hand = _hand;
        for (var i = 0; i < 2; i++)
        for (var j = 0; j < 4; j++)
        {
            var a = 4 * i + j;
            var seat = Seats.After(hakem, j);
            // The first five cards are already out: round i = 0 takes places 5 to 8 of the hand
            // and i = 1 places 9 to 12. The batches a = 0 to 7 start 4 * D apart, the last at 28 *
            // D.
            var skip = 5 + 4 * i;
            var last = a == 7;
            After(4 * D * a, hand, () =>
            {
                cards[seat].AddRange(CreateOnePlayerCard(seat, 4, skip));
                if (!last) return;
                _fakeCenterBaseCard?.Node.Destroy();
                _fakeCenterBaseCard = null;
                After(5 * D, hand, () =>
                {
                    OrderCard();
                    CreateBots();
                    After(1f, hand, () =>
                    {
                        // Must be set first: AnnounceTurn and the step that SendKart schedules
                        // both do nothing while it is false.
                        canSendCart = true;
                        AnnounceTurn();
                        SendKart();
                    });
                });
            });
        }
    }

    public void OrderCard()
    {
        PlayerCardOder();
        EnemyCardOrder();
    }

    private void PlayerCardOder() => CardSorter.PlayerSorter(cards[0], cardTargetTransform[0]);

    private void EnemyCardOrder()
    {
        for (var seat = 1; seat < 4; seat++) CardSorter.SortEneMyCard(cards[seat], cardTargetTransform[seat]);
    }

    public void CreateBots()
    {
        for (var seat = _autoPlay ? 0 : 1; seat < 4; seat++)
        {
            // The view list is shared, so a card the bot plays also leaves the table's list. The
            // numbers are copied: the bot drops one when it plays, the table only when the card
            // lands.
            _offlineBot.Add(new OfflineBot(seat, cardData.centerPos[seat], cards[seat], new List<int>(playersCardNumber[seat]),
                _botCardSpawner, _signalBus, hokm, _random, _levels.Of(seat), hakem));
        }
    }

    public void SendKart()
    {
        var t = Seats.OnTurn(turn);
        var hand = _hand;
        After(BotThinkTime, hand, () =>
        {
            // The turn may have moved on during the delay; this request is then out of date and
            // must not produce another card.
            if (Seats.OnTurn(turn) != t) return;
            Log.Debug("turn =" + t);
            if ((t == 0 && !_autoPlay) || !canSendCart) return;
            var bot = _offlineBot.First(b => b.playerId == t);
            try
            {
                bot.SendKart(centerCardIndex);
            }
            catch (Exception e)
            {
                Log.Error($"Bot at seat {t} failed to choose a card", e);
                PlayFallbackCard(bot);
            }
        });
    }

    /// <summary>A bot that failed still plays: its weakest legal card, so the table never waits forever.</summary>
    private void PlayFallbackCard(OfflineBot bot)
    {
        try
        {
            var legal = bot.Hand.Where(c => HokmRules.CanPlay(bot.Hand, centerCardIndex, c)).OrderBy(CardConvertor.NumberOf).ToList();
            if (legal.Count == 0) throw new InvalidOperationException("no legal card");
            bot.Play(legal[0]);
            Log.Warn($"Seat {bot.playerId} played card {legal[0]} instead");
        }
        catch (Exception e)
        {
            Log.Error($"Seat {bot.playerId} cannot play at all; dealing the hand again", e);
            RedealHand();
        }
    }

    /// <summary>Abandons a hand that cannot go on: no team scores, the views go and the same hakem deals again.</summary>
    private void RedealHand()
    {
        // _hand rises only when StartGame runs, so this hand's pending steps can still fire;
        // closed play keeps SendKart from asking a bot.
        canSendCart = false;
        foreach (var seat in cards)
        foreach (var view in seat) view.Node.Destroy();
        foreach (var view in centerCards) view.Node.Destroy();
        _fakeCenterBaseCard?.Node.Destroy();
        After(NewHandDelay, _hand, StartGame);
    }

    public bool CanSendCard(int cardIndex)
    {
        if (_autoPlay || Seats.OnTurn(turn) != 0) return false;
        if (!canSendCart || IsPaused) return false;
        // The turn and the hand's numbers change only on landing, so without this test a second
        // card could be sent during the flight.
        if (_localCardInFlight) return false;
        return HokmRules.CanPlay(playersCardNumber[0], centerCardIndex, cardIndex);
    }

    /// <summary>A card of the local player left the hand: no second card may follow until it lands, and no re-layout pulls it back.</summary>
    public void OnCardSent(PlayerCard card)
    {
        _localCardInFlight = true;
        cards[0].Remove(card);
    }

    public void ClickOnCard(int cardIndex, int player, BaseCard baseCard)
    {
        if (player == 0) _localCardInFlight = false;
        if (centerCardIndex.ContainsKey(player))
        {
            Log.Error($"Seat {player} already played in this trick; card {cardIndex} refused");
            return;
        }
        centerCardIndex.Add(player, cardIndex);
        centerCards.Add(baseCard);
        _plays++;
        _signalBus.Fire(new OfflineGameSignals.SendCardComplete(cardIndex, player));
        playersCardNumber[player].Remove(cardIndex);
        if (centerCardIndex.Count == 4)
        {
            WinPointHandle();
            return;
        }
        turn += 1;
        AnnounceTurn();
        // A bot seat plays after 0.5 + 0.1 seconds; the local player's seat is not asked, as
        // CanSendCard now admits its card.
        if ((Seats.OnTurn(turn) != 0 || _autoPlay) && canSendCart) After(NextSeatDelay, _hand, SendKart);
    }

    public void BotCardSelect(int cardIndex, int player, BaseCard baseCard) => ClickOnCard(cardIndex, player, baseCard);

    public void WinPointHandle()
    {
        var winner = BotCardSelector.SelectMaxCard(centerCardIndex, HokmRules.LedSuit(centerCardIndex), hokm);
        turn = winner;
        _signalBus.Fire(new OfflineGameSignals.WinPoint(Seats.TeamOf(winner)));
        SendCardToWinPointTeam(winner);
        centerCardIndex = new OrderedDictionary<int, int>();
        AnnounceTurn();
        var hand = _hand;
        var plays = _plays;
        // A local winner may lead at once; then the seat after it is already on its way and must not be asked twice.
        After(TrickGatherTime, hand, () =>
        {
            // A bot winner is asked to lead after 0.5 + 1 seconds, unless the hand was won and
            // play closed meanwhile. If _plays was 4 at the trick's end and a local lead has
            // landed, it is 5 and the request is dropped.
            if (canSendCart) After(1f, hand, () =>
            {
                if (_plays == plays) SendKart();
            });
        });
    }

    /// <summary>Gathers the trick at the centre and sends it off towards the winning side; only these views are cleaned up later.</summary>
    public void SendCardToWinPointTeam(int winner)
    {
        // Takes this trick's list away, so cards of the next trick that land before the cleanup go
        // into the new list and are not destroyed.
        var trick = centerCards;
        centerCards = new List<BaseCard>();
        var screen = Clock.ScreenSize;
        // Team 0's trick leaves below the screen, team 1's to its left: on a 720 by 1280 screen
        // the targets are (360, -200) and (-200, 640).
        var off = Seats.TeamOf(winner) == 0 ? new Vector3(screen.X / 2f, -200f, 0) : new Vector3(-200f, screen.Y / 2f, 0);
        foreach (var view in trick)
        {
            var node = view.Node;
            node.MoveTo(Clock.ScreenCenter, TrickGatherTime).OnComplete(() => node.MoveTo(off, TrickGatherTime));
            node.RotateTo(Vector3.Zero, TrickGatherTime);
        }
        var hand = _hand;
        // DelayCall and not After: the next deal can begin after 1 second, before this step at
        // 1.1, and After would then drop it and leave the views on the table.
        Node.DelayCall(TrickCleanupDelay, () => DeleteCenterCards(trick, hand));
    }

    public void DeleteCenterCards(List<BaseCard> trick, int hand)
    {
        foreach (var view in trick) view.Node.Destroy();
        // After a hand's last trick the next deal may already be under way; its hands are not touched.
        if (hand == _hand) SortAllCards();
    }

    public void SortAllCards()
    {
        for (var seat = 0; seat < 4; seat++)
        {
            cards[seat].RemoveAll(v => v.Node.IsDestroyed);
            if (seat == 0) CardSorter.PlayerSorter(cards[seat], cardTargetTransform[seat]);
            else CardSorter.SortEneMyCard(cards[seat], cardTargetTransform[seat]);
        }
    }

    public void NewGame(OfflineGameSignals.WinTurn data)
    {
        canSendCart = false;
        // StartGame takes the leader from hakem, so it is set first. An EndGame arriving within
        // the delay still stops the next hand, as StartGame tests gameEnded when it runs.
        hakem = HokmRules.NextHakem(hakem, data.team);
        After(NewHandDelay, _hand, StartGame);
    }

    /// <summary>Tells the table whose turn it is, while play is open.</summary>
    private void AnnounceTurn()
    {
        if (canSendCart) _signalBus.Fire(new OfflineGameSignals.TurnStarted(Seats.OnTurn(turn)));
    }

    /// <summary>A generator for one computer choice, seeded from the table's, so a seeded table plays the same game again.</summary>
    private Random NewGenerator() => new(_random.Range(0, int.MaxValue));

    /// <summary>Runs a step later unless a new hand has started meanwhile.</summary>
    private void After(double seconds, int hand, Action step) =>
        Node.DelayCall(seconds, () =>
        {
            // Tested when the step falls due and again at each poll of a pause, so a held step is
            // still dropped once its hand is over.
            if (hand != _hand) return;
            // While the table is paused the step waits, and runs once the pause is over.
            if (IsPaused) After(PausePoll, hand, step);
            else step();
        });

    private bool IsPaused => _pause?.IsPaused ?? false;

    private static List<T>[] NewSeats<T>() => new[] { new List<T>(), new List<T>(), new List<T>(), new List<T>() };
}
