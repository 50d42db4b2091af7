using Engine;
using Engine.Nodes;
using Engine.Scenes;
using Engine.Services;
using Engine.Tweening;
using Game.Card;

namespace _7Khabis;

/// <summary>
/// Plays a round of Seven Khabis: the local player against three computer seats. The rules live in
/// <see cref="KhabisRound"/>; this controller deals on its timetable, drives the card views, paces the computer
/// seats, opens the suit, seat and card choices, and refuses input that comes too early or twice.
/// </summary>
public sealed class CradManager : Component, ICardManager, ICardFlightObserver, ICardGiver
{
    public const int DealBatch = KhabisRound.HandSize;
    /// <summary>Seconds before a computer seat moves.</summary>
    public const float AiDelay = 1f;
    /// <summary>Seconds from a move to the re-layout of the table.</summary>
    public const float RelayoutDelay = 0.3f;
    /// <summary>Seconds from a computer seat's draw to the next turn.</summary>
    public const float AiDrawDelay = 0.6f;
    /// <summary>Seconds from the winning card's landing to the end of the round.</summary>
    public const float RoundEndDelay = 1.2f;
    /// <summary>Seconds between looks at the table's pause while a computer move waits for it.</summary>
    public const float PausePoll = 0.1f;

    private readonly PlayerCardSpawner playerCardSpawner;
    private readonly BackCardSpawner backCardSpawner;
    private readonly BotCardSpawner _botCardSpawner;
    private readonly CardData cardData;
    private readonly TypeCardSelect.Factory _select;
    private readonly _2PanelAction.Factory _playerSelect;
    private readonly CardGivingAction.Factory _cardPick;
    private readonly SignalBus _signalBus;
    private readonly IRandom _random;
    private readonly bool _autoPlay;
    private readonly KhabisRound _round;
    private readonly Game.Table.TablePause? _pause;

    public List<BaseCard>[] cards = { new(), new(), new(), new() };
    public Node[] cardTargetTransform = Array.Empty<Node>();
    public Node cardParent = null!;
    /// <summary>The draw pile's place in the middle of the table; dealt and drawn cards start here.</summary>
    public Node centerPos = null!;
    public BackCard? fakeCenterCard;
    public List<BaseCard> centerCards = new();

    private int lastCardType;
    private bool _started;
    private bool _cardInFlight;
    private bool _drawing;
    private bool _awaitingChoice;
    private int _moves;
    private (int To, Action Done)? _pendingGift;

    public CradManager(PlayerCardSpawner playerCardSpawner, BackCardSpawner backCardSpawner, BotCardSpawner botCardSpawner,
        CardData cardData, TypeCardSelect.Factory select, _2PanelAction.Factory playerSelect, CardGivingAction.Factory cardPick,
        SignalBus signalBus, IRandom random, OfflineTableOptions options, Game.Table.TablePause? pause = null)
    {
        _pause = pause;
        this.playerCardSpawner = playerCardSpawner;
        this.backCardSpawner = backCardSpawner;
        _botCardSpawner = botCardSpawner;
        this.cardData = cardData;
        _select = select;
        _playerSelect = playerSelect;
        _cardPick = cardPick;
        _signalBus = signalBus;
        _random = random;
        _autoPlay = options.AutoPlay;
        _round = new KhabisRound(random);
    }

    /// <summary>The rules' state, read by the table's indicators and tests.</summary>
    public KhabisRound Round => _round;
    public LinkedList<int> card => _round.DrawPile;
    public List<int>[] playersCardNumber => _round.Hands;
    public int turn => _round.Turn;
    public bool reversTurnChange => _round.Forward;
    public int lastCard => _round.TopCard;

    /// <summary>The current suit; a change is published as <see cref="OfflineGameSignals.HokmSelected"/>.</summary>
    public int LastCardType
    {
        get => lastCardType;
        private set
        {
            if (value == lastCardType) return;
            lastCardType = value;
            _signalBus.Fire(new OfflineGameSignals.HokmSelected(value));
        }
    }

    /// <summary>True once the first centre card has landed: play is open.</summary>
    public bool PlayOpen => _started;
    public bool AutoPlay => _autoPlay;
    /// <summary>True while the player may move: play a card or draw.</summary>
    public bool PlayerMayMove => !_autoPlay && !(_pause?.IsPaused ?? false) && _started && turn == 0 && !_cardInFlight && !_drawing && !_awaitingChoice && !_round.IsOver;
    /// <summary>The last move, as the status line tells it.</summary>
    public KhabisMove LastMove { get; private set; } = KhabisMove.Nothing;
    public TypeCardSelect? OpenSuitPanel { get; private set; }
    public _2PanelAction? OpenSeatPanel { get; private set; }
    public CardGivingAction? OpenCardPick { get; private set; }

    private float D => cardData.delayAfterCreat;

    protected override void Start()
    {
        CreateFakeCard();
        CreateCardNumbers(KhabisRound.Shuffle(_random));
        CreateCards();
    }

    public void CreateFakeCard()
    {
        fakeCenterCard = backCardSpawner.Spawn(cardParent, centerPos.WorldPosition, 1, false, centerPos)[0];
        var tap = fakeCenterCard.Node.AddComponent(new Button { PressedScale = 0.96f });
        tap.AddListener(GetPlayerCenterCard);
    }

    public void CreateCardNumbers(IReadOnlyList<int> deck) => _round.Deal(deck);

    public void CreateCards()
    {
        for (var s = 0; s < 4; s++)
        {
            var seat = s;
            Node.DelayCall(D * DealBatch * seat, () => cards[seat].AddRange(CreateOnePlayerCard(seat, DealBatch, 0)));
        }
        Node.DelayCall(D * DealBatch * 4, LayFirstCenterCard);
    }

    public IEnumerable<BaseCard> CreateOnePlayerCard(int playerId, int cardCount, int skipCard) =>
        SpawnInHand(playerId, playersCardNumber[playerId].GetRange(skipCard, cardCount), centerPos);

    /// <summary>New views for cards joining a hand, flying from <paramref name="from"/> to the seat's point.</summary>
    internal List<BaseCard> SpawnInHand(int seat, IReadOnlyList<int> joining, Node from)
    {
        var target = cardTargetTransform[seat].WorldPosition;
        if (seat == 0) return playerCardSpawner.Spawn(cardParent, target, joining, from).Cast<BaseCard>().ToList();
        var views = backCardSpawner.Spawn(cardParent, target, joining.Count, seat % 2 == 1, from);
        foreach (var view in views) view.Node.LocalScale = new System.Numerics.Vector2(cardData.otherCardScale);
        return views.Cast<BaseCard>().ToList();
    }

    private void LayFirstCenterCard()
    {
        PlayerCardOder();
        EnemyCardOrder();
        var first = _round.LayFirstCard();
        var view = _botCardSpawner.Spawn(fakeCenterCard!.Node, cardData.centerPos[0], cardParent, first, -1);
        view.Node.SetAsFirstSibling();
        centerCards.Add(view);
        LastCardType = _round.Suit;
        Changed();
    }

    public void PlayerCardOder()
    {
        if (cards[0].Count == 0) return;
        Fan(0, CardSorter.PlayerSpace(Node.RequireRuntime().ScreenWidth), CardSorter.playerSpaceRotate);
    }

    public void EnemyCardOrder()
    {
        for (var seat = 1; seat < 4; seat++) Fan(seat, CardSorter.otherSpace, CardSorter.otherSpaceRotate);
    }

    /// <summary>A Hokm hand: the longest fan the shared table layout is made for.</summary>
    public const int FullFan = sharedModels.HokmRules.HandSize;

    /// <summary>
    /// Lays a hand out with the Hokm table's steps; a longer hand (draws and sevens can make one of twenty cards and
    /// more) gets smaller steps and angles, so it spreads no wider and tilts no more than thirteen cards do.
    /// </summary>
    private void Fan(int seat, float step, float rotate)
    {
        var hand = cards[seat];
        // The fan's outer cards lie n / 2 steps from its middle.
        var k = hand.Count <= FullFan ? 1f : (float)(FullFan / 2) / (hand.Count / 2);
        CardSorter.ChangeCardsTransform(hand, cardTargetTransform[seat], step * k, rotate * k);
    }

    /// <summary>The centre pile lies beneath the hands, each later card over the earlier ones.</summary>
    public void OrderCardUi()
    {
        for (var k = 0; k < centerCards.Count; k++) centerCards[k].Node.SetSiblingIndex(k);
    }

    private void Relayout()
    {
        foreach (var seat in cards) seat.RemoveAll(v => v.Node.IsDestroyed);
        PlayerCardOder();
        EnemyCardOrder();
        OrderCardUi();
        Changed();
    }

    private void Changed() => _signalBus.Fire(new KhabisSignals.TableChanged(turn));

    // ---- the table contract ----

    public void SelectHokm(int hokm) { }

    public bool CanSendCard(int cardIndex) => PlayerMayMove && _round.CanPlay(0, cardIndex);

    public void OnCardSent(PlayerCard view)
    {
        _cardInFlight = true;
        cards[0].Remove(view);
        _round.Take(0, view.cardIndex);
    }

    public void ClickOnCard(int cardIndex, int player, BaseCard baseCard)
    {
        if (player != 0 || !_cardInFlight)
        {
            Log.Warn($"Card {cardIndex} of seat {player} landed without being played; ignored");
            return;
        }
        _cardInFlight = false;
        var effect = SetLastCard(cardIndex, 0);
        centerCards.Add(baseCard);
        baseCard.Node.SetSiblingIndex(centerCards.Count - 1);
        CheckPlayerAction(cardIndex, 0, effect, () =>
        {
            AdvanceTurn();
            Node.DelayCall(RelayoutDelay, Relayout);
        });
    }

    public void BotCardSelect(int cardIndex, int player, BaseCard baseCard)
    {
        if (player == -1)
        {
            _started = true;
            Changed();
            if (PlayerMayMove) Log.Info("Seven Khabis: the player's turn");
            if (_autoPlay) SendAiCart();
            return;
        }
        if (player == 0) return;
        var effect = SetLastCard(cardIndex, player);
        CheckPlayerAction(cardIndex, player, effect, AdvanceTurn);
    }

    // ---- rules applied ----

    /// <summary>The card lands on the centre pile; its suit (unless wild) becomes the current suit.</summary>
    private KhabisEffect SetLastCard(int cardIndex, int player)
    {
        var effect = _round.Land(player, cardIndex);
        Log.Info($"Seven Khabis: seat {player} plays card {cardIndex} ({effect})");
        LastCardType = _round.Suit;
        LastMove = new KhabisMove(player, effect, -1, effect == KhabisEffect.Skip ? turn : -1);
        return effect;
    }

    private void CheckPlayerAction(int cardIndex, int player, KhabisEffect effect, Action onComplete)
    {
        switch (effect)
        {
            case KhabisEffect.Won:
                EndRound(player);
                break;
            case KhabisEffect.ChooseSuit:
                CreateSelectPanel(player, onComplete);
                break;
            case KhabisEffect.GiveCard:
                CreateGift(player, onComplete);
                break;
            default:
                onComplete();
                break;
        }
    }

    public void CreateSelectPanel(int player, Action onComplete)
    {
        if (player == 0 && !_autoPlay)
        {
            _awaitingChoice = true;
            OpenSuitPanel = _select.Create(suit =>
            {
                OpenSuitPanel = null;
                _awaitingChoice = false;
                ChooseSuit(suit);
                onComplete();
            });
            Changed();
            return;
        }
        ChooseSuit(_random.Range(0, 4));
        onComplete();
    }

    private void ChooseSuit(int suit)
    {
        _round.ChooseSuit(suit);
        LastCardType = suit;
    }

    private void CreateGift(int player, Action onComplete)
    {
        if (player == 0 && !_autoPlay)
        {
            _awaitingChoice = true;
            OpenSeatPanel = _playerSelect.Create(to =>
            {
                OpenSeatPanel = null;
                if (to is < 1 or > 3)
                {
                    Log.Error($"No seat {to} to give a card to; the gift is skipped");
                    _awaitingChoice = false;
                    onComplete();
                    return;
                }
                _pendingGift = (to, onComplete);
                OpenCardPick = _cardPick.Create(playersCardNumber[0].ToList());
            });
            Changed();
            return;
        }
        var target = _round.GiftTarget(player);
        var gift = KhabisRound.LeastUseful(playersCardNumber[player]);
        Give(player, target, gift);
        onComplete();
    }

    /// <summary>The player picked the card to give.</summary>
    public void GiveCard(int cardIndex)
    {
        if (_pendingGift is not { } gift || !playersCardNumber[0].Contains(cardIndex))
        {
            Log.Warn($"Card {cardIndex} cannot be given now; ignored");
            return;
        }
        _pendingGift = null;
        OpenCardPick = null;
        _awaitingChoice = false;
        Give(0, gift.To, cardIndex);
        gift.Done();
    }

    private void Give(int from, int to, int cardIndex)
    {
        _round.Give(from, to, cardIndex);
        LastMove = new KhabisMove(from, KhabisEffect.GiveCard, -1, to);
        if (from == 0)
        {
            var view = cards[0].OfType<PlayerCard>().First(c => c.cardIndex == cardIndex);
            cards[0].Remove(view);
            view.Node.Destroy();
        }
        else if (cards[from].Count > 0)
        {
            cards[from][0].Node.Destroy();
            cards[from].RemoveAt(0);
        }
        cards[to].AddRange(SpawnInHand(to, new[] { cardIndex }, cardTargetTransform[from]));
        OrderCardUi();
        Node.DelayCall(RelayoutDelay, Relayout);
    }

    /// <summary>The turn passes on; a computer seat then moves after its pause.</summary>
    private void AdvanceTurn()
    {
        if (_round.IsOver) return;
        _round.EndTurn();
        _moves++;
        Changed();
        if (PlayerMayMove) Log.Info("Seven Khabis: the player's turn");
        if (turn != 0 || _autoPlay) SendAiCart();
    }

    // ---- drawing ----

    /// <summary>The player taps the draw pile: refused unless the player may move now.</summary>
    public void GetPlayerCenterCard()
    {
        if (!PlayerMayMove)
        {
            if (_started && turn == 0 && !_round.IsOver) Log.Info("The draw pile is not open now; tap ignored");
            return;
        }
        PlayerDraws();
    }

    private void PlayerDraws()
    {
        _drawing = true;
        Draw(0);
        Node.DelayCall(RelayoutDelay, () =>
        {
            _drawing = false;
            Relayout();
            AdvanceTurn();
        });
    }

    public void GetCadFromCenterAi(int i)
    {
        Draw(i);
        Node.DelayCall(RelayoutDelay, Relayout);
        Node.DelayCall(AiDrawDelay, AdvanceTurn);
    }

    private void Draw(int seat)
    {
        var result = _round.Draw(seat);
        LastMove = new KhabisMove(seat, KhabisEffect.None, result.Drawn.Count, -1);
        Log.Info($"Seven Khabis: seat {seat} draws {result.Drawn.Count}" + (result.Reshuffled.Count > 0 ? $" after {result.Reshuffled.Count} centre cards went back into the pile" : ""));
        if (result.Reshuffled.Count > 0) GatherCenterPile();
        cards[seat].AddRange(SpawnInHand(seat, result.Drawn, centerPos));
        OrderCardUi();
        Changed();
    }

    /// <summary>The centre pile but its top card has gone back into the draw pile: those views fly to it and go.</summary>
    private void GatherCenterPile()
    {
        var top = centerCards[^1];
        foreach (var view in centerCards.Take(centerCards.Count - 1))
        {
            var node = view.Node;
            node.MoveTo(centerPos.WorldPosition, RelayoutDelay).OnComplete(node.Destroy);
        }
        centerCards = new List<BaseCard> { top };
    }

    // ---- computer seats ----

    public void SendAiCart() => ComputerMove(_moves, AiDelay);

    /// <summary>The seat on turn (a computer seat, or the player's under AutoPlay) moves after a pause; it waits while the table is paused.</summary>
    private void ComputerMove(int move, float delay)
    {
        Node.DelayCall(delay, () =>
        {
            if (move != _moves || _round.IsOver) return;
            if (_pause?.IsPaused == true)
            {
                ComputerMove(move, PausePoll);
                return;
            }
            var s = turn;
            if (s == 0 && !_autoPlay) return;
            var choice = _round.ComputerChoice(s);
            if (s == 0)
            {
                if (choice is { } mine) cards[0].OfType<PlayerCard>().First(c => c.cardIndex == mine).SendToCenter(false);
                else PlayerDraws();
                return;
            }
            if (choice is not { } c)
            {
                GetCadFromCenterAi(s);
                return;
            }
            _round.Take(s, c);
            var view = _botCardSpawner.Spawn(cardTargetTransform[s], cardData.centerPos[s], cardParent, c, s);
            centerCards.Add(view);
            view.Node.SetSiblingIndex(centerCards.Count - 1);
            if (cards[s].Count > 0)
            {
                cards[s][0].Node.Destroy();
                cards[s].RemoveAt(0);
            }
            Node.DelayCall(RelayoutDelay, Relayout);
        });
    }

    // ---- the end ----

    private void EndRound(int winner)
    {
        Log.Info($"Seat {winner} has emptied its hand and wins the round");
        Node.DelayCall(RelayoutDelay, Relayout);
        Node.DelayCall(RoundEndDelay, () => _signalBus.Fire(new KhabisSignals.RoundEnded(winner)));
    }
}
