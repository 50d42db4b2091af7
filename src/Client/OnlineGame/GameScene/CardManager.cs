using System.Numerics;
using Engine;
using Engine.Nodes;
using Engine.Scenes;
using Engine.Services;
using Engine.Tweening;
using Game.Card;
using Game.Hokm;
using OnlineGame.Socket;
using sharedModels;

namespace OnlineGame.GameScene;

/// <summary>
/// The online table. The server deals, names the hakem, fixes the hokm, orders the turns and judges the tricks;
/// this controller shows each of its messages and sends the local player's two choices, the hokm and a card.
/// Messages that arrive while the table is still dealing or clearing a trick wait their turn, so every one is
/// shown in order. A card the player drags out is shown as played only when the server's echo comes back.
/// </summary>
public sealed class CardManager : Component, ICardManager, ICardFlightObserver
{
    public const float AfterHokmDelay = 0.5f;
    public const float TrickLeaveDelay = 0.5f;
    public const float TrickGatherTime = 0.5f;
    public const float TrickCleanupDelay = 1.1f;
    public const float PlayDelay = 1f;

    /// <summary>How long a sent card waits for the server's echo before it goes back into the hand.</summary>
    public const float EchoPatience = 5f;

    private readonly PlayerCardSpawner _playerCardSpawner;
    private readonly BotCardSpawner _botCardSpawner;
    private readonly BackCardSpawner _backCardSpawner;
    private readonly Match.StartMatch _match;
    private readonly CardData _cardData;
    private readonly HokmSelector.Factory _hokmSelectorFactory;
    private readonly SignalBus _signalBus;
    private readonly WaitPanel.Factory _waitPanelFactory;
    private readonly Sender _sender;
    private readonly Receiver _receiver;
    private readonly PlayersMatch _players;
    private readonly IRandom _random;
    private readonly Match.ResumeGame? _resume;
    private readonly PlayerIdentity _identity;
    private readonly Queue<Action> _waiting = new();
    private readonly List<IDisposable> _registrations = new();

    public Node[] cardTargetTransform = Array.Empty<Node>();
    public Node cardParent = null!;
    public List<BaseCard>[] cards = NewSeats();
    public int turn;
    public bool canSendCart;
    private BaseCard? _fakeCenterBaseCard;
    public HokmSelector? hokmPanelInstance;
    public WaitPanel? waitPanelInstance;
    public OrderedDictionary<int, BaseCard> centerCards = new();
    public List<int> playerCards = new();

    private readonly OrderedDictionary<int, int> _trick = new();
    private PlayerCard? _sentView;
    private DelayedCall? _echoTimer;
    private bool _busy;

    public CardManager(PlayerCardSpawner playerCardSpawner, BotCardSpawner botCardSpawner, BackCardSpawner backCardSpawner,
        Match.StartMatch match, CardData cardData, HokmSelector.Factory hokmSelectorFactory, SignalBus signalBus,
        WaitPanel.Factory waitPanelFactory, Sender sender, Receiver receiver, PlayersMatch players, IRandom random,
        PlayerIdentity identity, Match.ResumeGame? resume = null)
    {
        _identity = identity;
        _resume = resume is { hokm: >= 0 } ? resume : null;
        _playerCardSpawner = playerCardSpawner;
        _botCardSpawner = botCardSpawner;
        _backCardSpawner = backCardSpawner;
        _match = match;
        _cardData = cardData;
        _hokmSelectorFactory = hokmSelectorFactory;
        _signalBus = signalBus;
        _waitPanelFactory = waitPanelFactory;
        _sender = sender;
        _receiver = receiver;
        _players = players;
        _random = random;
    }

    /// <summary>The player index whose turn it now is.</summary>
    public event Action<int>? OnTurnChange;

    /// <summary>The server played a card for the local player (their time ran out).</summary>
    public event Action? TimedOut;

    public MatchPhase Phase { get; private set; } = MatchPhase.Dealing;

    /// <summary>The hokm once the server has fixed it, else -1.</summary>
    public int Hokm { get; private set; } = -1;

    /// <summary>Tricks won so far: [own team, other team].</summary>
    public int[] Tricks { get; } = new int[2];

    public Match.StartMatch MatchData => _match;

    /// <summary>True while dealing or clearing a trick: server messages wait and no card may be played.</summary>
    public bool IsBusy => _busy;

    /// <summary>True while a card sent to the server waits for its answer.</summary>
    public bool AwaitingEcho => _sentView != null;

    private float D => _cardData.delayAfterCreat;
    private Runtime Clock => Node.RequireRuntime();

    protected override void Start()
    {
        Log.Info($"Online match {_match.matchId}: own player index {_match.playerIndex}, hakem {_match.hakem}{(_resume != null ? ", back in the seat" : "")}");
        _busy = true;
        _identity.SeatTaken(_match.matchId);
        _signalBus.Fire(new OfflineGameSignals.HandStarted(GetLocalIdByNetId(_match.hakem)));
        if (_resume != null) Resume(_resume);
        else
        {
            _fakeCenterBaseCard = _backCardSpawner.Spawn(cardParent, Clock.ScreenCenter, 1, false, null)[0];
            CreateFirstTurnCard();
        }
        _registrations.Add(_receiver.Register(MessageKeys.SelectHokm, OnHokmSelect));
        _registrations.Add(_receiver.Register(MessageKeys.SendCard, GetCard));
        _registrations.Add(_receiver.Register(MessageKeys.EndTurn, WinTurn));
        _registrations.Add(_receiver.Register(MessageKeys.EndGame, EndGame));
        playerCards = new List<int>(_resume?.cards ?? _match.cards);
        // The lobby held the frames that came after "StartGame" until this table listens.
        _receiver.Release();
    }

    protected override void OnDestroy()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }

    /// <summary>Seat of a player index: the local player is seat 0, the next in play order seat 1.</summary>
    public int GetLocalIdByNetId(int id) => SeatOf(id, _match.playerIndex);

    /// <summary>Whether a winning team named by the server is the local player's.</summary>
    public bool GetWinner(int winner) => IsOwnTeam(winner, _match.playerIndex);

    /// <summary>The seat at a table of player index <paramref name="own"/> of player index <paramref name="playerIndex"/>.</summary>
    public static int SeatOf(int playerIndex, int own) => ((playerIndex - own) % Seats.Count + Seats.Count) % Seats.Count;

    /// <summary>
    /// Whether <paramref name="winner"/>, a team number (0: player indices 0 and 2) or a player index, names the
    /// side of player index <paramref name="own"/>.
    /// </summary>
    public static bool IsOwnTeam(int winner, int own) => winner >= 0 && winner % 2 == own % 2;

    /// <summary>Stops the table where it stands (the connection is gone); nothing more is played or sent.</summary>
    public void Suspend()
    {
        if (Phase == MatchPhase.Ended) return;
        Phase = MatchPhase.Suspended;
        canSendCart = false;
        _waiting.Clear();
        ReturnSentCard();
    }

    // ---- Dealing ----

    public void CreateFirstTurnCard()
    {
        var h = GetLocalIdByNetId(_match.hakem);
        for (var k = 0; k < 4; k++)
        {
            var seat = (h + k) % 4;
            cards[seat] = new List<BaseCard>();
            var last = k == 3;
            After(k * 5 * D, () =>
            {
                CreateOnePlayerCard(seat, 5, 0);
                if (!last) return;
                After(5 * D, () =>
                {
                    OrderCard();
                    OpenHokmChoice();
                });
            });
        }
    }

    private void OpenHokmChoice()
    {
        Phase = MatchPhase.ChoosingHokm;
        if (_match.hakem == _match.playerIndex)
        {
            Log.Info("Online match: the local player chooses the hokm");
            hokmPanelInstance = _hokmSelectorFactory.Create(this);
        }
        else waitPanelInstance = _waitPanelFactory.Create(NameOf(_match.hakem));
        Ready();
    }

    public void CreateOnePlayerCard(int seat, int cardCount, int skipCard)
    {
        var target = cardTargetTransform[seat].WorldPosition;
        if (seat == 0)
        {
            var count = Math.Max(0, Math.Min(cardCount, _match.cards.Count - skipCard));
            cards[0].AddRange(_playerCardSpawner.Spawn(cardParent, target, _match.cards.GetRange(skipCard, count), null));
            return;
        }
        cards[seat].AddRange(SpawnBacks(seat, target, cardCount));
    }

    // The other seats' hands are drawn at the layout's smaller scale, as on the offline table.
    private List<BaseCard> SpawnBacks(int seat, Vector3 target, int count)
    {
        var views = _backCardSpawner.Spawn(cardParent, target, count, seat % 2 == 1, null);
        foreach (var view in views) view.Node.LocalScale = new Vector2(_cardData.otherCardScale);
        return views.Cast<BaseCard>().ToList();
    }

    public void ContinueSendCard()
    {
        var h = GetLocalIdByNetId(_match.hakem);
        for (var r = 0; r < 2; r++)
        for (var k = 0; k < 4; k++)
        {
            var a = 4 * r + k;
            var seat = (h + k) % 4;
            var skip = 5 + 4 * r;
            var last = a == 7;
            After(a * 4 * D, () =>
            {
                CreateOnePlayerCard(seat, 4, skip);
                if (!last) return;
                _fakeCenterBaseCard?.Node.Destroy();
                _fakeCenterBaseCard = null;
                After(5 * D, () =>
                {
                    OrderCard();
                    After(PlayDelay, () =>
                    {
                        Phase = MatchPhase.Playing;
                        SetTurn(_match.hakem);
                        canSendCart = true;
                        Ready();
                    });
                });
            });
        }
    }

    /// <summary>
    /// Back in the seat after a lost connection, with the hokm fixed: the hands as they stand now, the tricks won,
    /// the trick on the table and the turn, from the server's "ResumeGame".
    /// </summary>
    private void Resume(Match.ResumeGame state)
    {
        Hokm = state.hokm;
        _signalBus.Fire(new OfflineGameSignals.HokmSelected(state.hokm));
        var own = _match.playerIndex % 2;
        var points = state.points.Count == 2 ? state.points : [0, 0];
        Tricks[0] = points[own];
        Tricks[1] = points[1 - own];
        for (var team = 0; team < 2; team++)
        for (var i = 0; i < Tricks[team]; i++) _signalBus.Fire(new OfflineGameSignals.WinPoint(team));

        var left = HokmRules.HandSize - points[0] - points[1];
        cards[0] = new List<BaseCard>(_playerCardSpawner.Spawn(cardParent, cardTargetTransform[0].WorldPosition, state.cards, null));
        for (var seat = 1; seat < 4; seat++)
            cards[seat] = SpawnBacks(seat, cardTargetTransform[seat].WorldPosition, left);
        After(left * D + _cardData.timeToPos, () =>
        {
            OrderCard();
            Phase = MatchPhase.Playing;
            foreach (var played in state.table)
            {
                var seat = GetLocalIdByNetId(played.playerId);
                if (centerCards.ContainsKey(seat)) continue;
                BaseCard? view;
                if (seat == 0)
                {
                    var mine = _playerCardSpawner.Spawn(cardParent, cardTargetTransform[0].WorldPosition, new[] { played.card }, null)[0];
                    mine.SendToCenter(true);
                    view = mine;
                }
                else view = ShowOtherCard(seat, played.card);
                if (view == null) continue;
                centerCards.Add(seat, view);
                _trick.Add(seat, played.card);
                _signalBus.Fire(new OfflineGameSignals.SendCardComplete(played.card, seat));
            }
            SetTurn(state.playerTurn);
            canSendCart = true;
            Ready();
        });
    }

    public void OrderCard()
    {
        CardSorter.PlayerSorter(cards[0], cardTargetTransform[0]);
        for (var seat = 1; seat < 4; seat++) CardSorter.SortEneMyCard(cards[seat], cardTargetTransform[seat]);
    }

    // ---- The table contract ----

    public void SelectHokm(int hokm)
    {
        hokmPanelInstance = null;
        _sender.Send(MessageKeys.SelectHokm, new Match.SelectHokm { hokm = hokm, matchId = _match.matchId });
    }

    public bool CanSendCard(int cardIndex)
    {
        if (!canSendCart || _busy || Phase != MatchPhase.Playing) return false;
        if (turn != _match.playerIndex) return false;
        // One card at a time: nothing more until the server has answered the last one.
        if (_sentView != null || centerCards.ContainsKey(0)) return false;
        return HokmRules.CanPlay(playerCards, _trick, cardIndex);
    }

    public void OnCardSent(PlayerCard card)
    {
        cards[0].Remove(card);
        _sentView = card;
    }

    public void ClickOnCard(int cardIndex, int player, BaseCard baseCard)
    {
        if (baseCard != _sentView || Phase != MatchPhase.Playing) return;
        if (!_sender.Send(MessageKeys.SendCard, new Match.SendCard { matchId = _match.matchId, playerId = _match.playerIndex, card = cardIndex }))
        {
            ReturnSentCard();
            return;
        }
        Log.Info($"Online match: card {cardIndex} sent");
        _echoTimer = Node.DelayCall(EchoPatience, () =>
        {
            Log.Warn($"The server did not take card {cardIndex}; it goes back into the hand");
            ReturnSentCard();
        });
    }

    public void BotCardSelect(int cardIndex, int player, BaseCard baseCard) { }

    // ---- Server messages ----

    public void OnHokmSelect(string payload)
    {
        var message = MessageJson.Read<Match.SelectHokm>(payload);
        if (!OfThisMatch(message.matchId, MessageKeys.SelectHokm)) return;
        if (!HokmRules.IsValidHokm(message.hokm))
        {
            Log.Warn($"SelectHokm dropped: hokm {message.hokm} is not 0 to 5");
            return;
        }
        Run(() =>
        {
            if (Phase != MatchPhase.ChoosingHokm)
            {
                Log.Warn($"SelectHokm dropped: the table is {Phase}, not choosing the hokm");
                return;
            }
            Phase = MatchPhase.Dealing;
            Hokm = message.hokm;
            _signalBus.Fire(new OfflineGameSignals.HokmSelected(message.hokm));
            for (var seat = 0; seat < 4; seat++) CardSorter.ResetToCenter(cards[seat], cardTargetTransform[seat]);
            hokmPanelInstance?.Destroy();
            waitPanelInstance?.Destroy();
            hokmPanelInstance = null;
            waitPanelInstance = null;
            _busy = true;
            After(AfterHokmDelay, ContinueSendCard);
        });
    }

    public void GetCard(string payload)
    {
        var message = MessageJson.Read<Match.SendCard>(payload);
        if (!OfThisMatch(message.matchId, MessageKeys.SendCard)) return;
        Run(() => ShowCard(message));
    }

    public void WinTurn(string payload)
    {
        var message = MessageJson.Read<Match.WinTurn>(payload);
        if (!OfThisMatch(message.matchId, MessageKeys.EndTurn)) return;
        Run(() => EndTrick(message));
    }

    public void EndGame(string payload)
    {
        var message = MessageJson.Read<Match.EndGame>(payload);
        Run(() =>
        {
            if (Phase == MatchPhase.Ended) return;
            Phase = MatchPhase.Ended;
            canSendCart = false;
            _identity.SeatReleased();
            ReturnSentCard();
            var team = GetWinner(message.winnerTeam) ? 0 : 1;
            // The hand is over too: the cards left fade and the hand's result shows behind the end panel.
            // The piles already called the hand on the winner's seventh trick.
            if (Tricks[team] < HokmRules.TricksToWinHand) _signalBus.Fire(new OfflineGameSignals.WinTurn(team));
            _signalBus.Fire(new OfflineGameSignals.EndGame(team));
        });
    }

    private void ShowCard(Match.SendCard message)
    {
        if (Phase != MatchPhase.Playing)
        {
            Log.Warn($"SendCard dropped: the table is {Phase}, not playing");
            return;
        }
        if (message.playerId is < 0 or >= Seats.Count || message.card is < 0 or >= CardConvertor.CardCount)
        {
            Log.Warn($"SendCard dropped: player {message.playerId}, card {message.card}");
            return;
        }
        var seat = GetLocalIdByNetId(message.playerId);
        if (centerCards.ContainsKey(seat))
        {
            Log.Warn($"SendCard dropped: seat {seat} has already played card {_trick[seat]} in this trick");
            return;
        }
        var view = seat == 0 ? ShowOwnCard(message.card) : ShowOtherCard(seat, message.card);
        if (view == null) return;
        centerCards.Add(seat, view);
        _trick.Add(seat, message.card);
        _signalBus.Fire(new OfflineGameSignals.SendCardComplete(message.card, seat));
        // After the fourth card nobody plays until the server names the trick's winner.
        if (centerCards.Count < Seats.Count) SetTurn((message.playerId + 1) % 4);
    }

    private BaseCard? ShowOwnCard(int card)
    {
        if (!playerCards.Contains(card))
        {
            Log.Warn($"SendCard dropped: card {card} is not in the local hand");
            return null;
        }
        PlayerCard? view;
        if (_sentView != null && _sentView.cardIndex == card)
        {
            view = _sentView;
            _sentView = null;
            _echoTimer?.Cancel();
        }
        else
        {
            // The server played another card for this seat (its time ran out): show that one instead.
            ReturnSentCard();
            view = cards[0].OfType<PlayerCard>().FirstOrDefault(v => v.cardIndex == card);
            if (view == null)
            {
                Log.Warn($"SendCard dropped: no view shows card {card}");
                return null;
            }
            cards[0].Remove(view);
            view.SendToCenter(true);
            Log.Info($"Online match: the server played card {card} for the local player (time ran out)");
            TimedOut?.Invoke();
        }
        playerCards.Remove(card);
        return view;
    }

    private BaseCard? ShowOtherCard(int seat, int card)
    {
        var hand = cards[seat];
        hand.RemoveAll(v => v.Node.IsDestroyed);
        if (hand.Count == 0)
        {
            Log.Warn($"SendCard dropped: seat {seat} has no card left to play");
            return null;
        }
        var picked = hand[_random.Range(0, hand.Count)];
        var view = _botCardSpawner.Spawn(picked.Node, _cardData.centerPos[seat], _cardData.centerPos[seat].Parent ?? cardParent, card, seat);
        hand.Remove(picked);
        picked.Node.Destroy();
        return view;
    }

    private void EndTrick(Match.WinTurn message)
    {
        if (Phase != MatchPhase.Playing || centerCards.Count == 0)
        {
            Log.Warn($"EndTurn dropped: no trick on the table ({Phase})");
            return;
        }
        if (centerCards.Count != Seats.Count) Log.Warn($"EndTurn with {centerCards.Count} cards on the table; the server's word stands");
        if (message.playerTurn is >= 0 and < 4) SetTurn(message.playerTurn);
        var trick = centerCards.Values.ToList();
        centerCards = new OrderedDictionary<int, BaseCard>();
        _trick.Clear();
        var win = GetWinner(message.winnerTeam);
        Tricks[win ? 0 : 1]++;
        _busy = true;
        After(TrickLeaveDelay, () => SendCardToWinPointTeam(trick, win));
    }

    public void SendCardToWinPointTeam(List<BaseCard> trick, bool win)
    {
        var screen = Clock.ScreenSize;
        var off = win ? new Vector3(screen.X / 2f, -200f, 0) : new Vector3(-200f, screen.Y / 2f, 0);
        foreach (var view in trick)
        {
            var node = view.Node;
            if (node.IsDestroyed) continue;
            node.MoveTo(Clock.ScreenCenter, TrickGatherTime).OnComplete(() => node.MoveTo(off, TrickGatherTime));
            node.RotateTo(Vector3.Zero, TrickGatherTime);
        }
        After(TrickCleanupDelay, () =>
        {
            _signalBus.Fire(new OfflineGameSignals.WinPoint(win ? 0 : 1));
            foreach (var view in trick)
            {
                view.Node.KillTweens();
                view.Node.Destroy();
            }
            SortAllCards();
            Ready();
        });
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

    // ---- Helpers ----

    private bool OfThisMatch(int matchId, string key)
    {
        if (matchId == _match.matchId) return true;
        Log.Info($"{key} of match {matchId} ignored; this table plays match {_match.matchId}");
        return false;
    }

    private void SetTurn(int playerIndex)
    {
        turn = playerIndex;
        OnTurnChange?.Invoke(playerIndex);
        if (Phase == MatchPhase.Playing) _signalBus.Fire(new OfflineGameSignals.TurnStarted(GetLocalIdByNetId(playerIndex)));
    }

    /// <summary>A card sent and not taken goes back into the hand as a fresh view.</summary>
    private void ReturnSentCard()
    {
        _echoTimer?.Cancel();
        _echoTimer = null;
        if (_sentView == null) return;
        var old = _sentView;
        _sentView = null;
        if (old.Node.IsDestroyed || Phase == MatchPhase.Ended) return;
        var start = old.Node.WorldPosition;
        old.Node.Destroy();
        var fresh = _playerCardSpawner.Spawn(cardParent, start, new[] { old.cardIndex }, null);
        foreach (var view in fresh) view.Node.WorldPosition = start;
        cards[0].AddRange(fresh);
        CardSorter.PlayerSorter(cards[0], cardTargetTransform[0]);
    }

    private string NameOf(int playerIndex)
    {
        var seat = GetLocalIdByNetId(playerIndex);
        return seat < _players.playerDatas.Count ? _players.playerDatas[seat].name : "";
    }

    /// <summary>Runs a server message now, or after the dealing or trick clearing under way.</summary>
    private void Run(Action step)
    {
        if (Phase == MatchPhase.Suspended) return;
        if (_busy || _waiting.Count > 0)
        {
            _waiting.Enqueue(step);
            return;
        }
        step();
    }

    /// <summary>The table is free again: the messages that waited run, in order, until one makes it busy.</summary>
    private void Ready()
    {
        _busy = false;
        while (!_busy && _waiting.Count > 0 && Phase != MatchPhase.Suspended) _waiting.Dequeue()();
    }

    private void After(double seconds, Action step) =>
        Node.DelayCall(seconds, () =>
        {
            if (Phase != MatchPhase.Suspended) step();
        });

    private static List<BaseCard>[] NewSeats() => new[] { new List<BaseCard>(), new List<BaseCard>(), new List<BaseCard>(), new List<BaseCard>() };
}
