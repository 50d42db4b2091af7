/*
 * Plays one seat over one TCP socket, acting on what the server sends. ConnectAsync starts the
 * receive loop, and Join then queues the first frame. Received bytes pass through Consume to
 * Handle, which tracks hand, trick and turn, reports contradictions to the run, and lets
 * PlayIfMyTurn schedule the next card through At. The clients of a match meet in a slot found by
 * match id: the player of a card stores its due time there, and the fourth client to see the echo
 * records the latency. After a finished or lost match the client joins again unless the run is
 * stopping.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using sharedModels;
using Messages = sharedModels.Match;

namespace ServerLoad;

/// <summary>One person of the load test: joins, plays the first card it may play, and joins again after a match.</summary>
internal sealed class BenchClient(Run run, int accountId)
{
    /// <summary>
    /// Accounts are spread by remainder: with 4 schedulers, account 6 uses scheduler 2 for all its
    /// frames.
    /// </summary>
    private readonly Scheduler _scheduler = run.Schedulers[accountId % run.Schedulers.Length];
    private readonly Socket _socket = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
    private readonly FrameReassembler _reassembler = new();
    // One frame on its way at a time: a join, the hokm, or the card (each sent before the next is due).
    private readonly byte[] _frame = new byte[SocketFrame.Size];
    private readonly List<int> _hand = new(13);
    private readonly OrderedDictionary<int, int> _trick = new(4);
    private readonly int[] _tricks = new int[2];
    private MatchSlot? _match;
    private int _matchId;
    /// <summary>
    /// Seat in the current match, or -1 outside one; the receive loop reads it to decide whether a
    /// broken connection drops a match.
    /// </summary>
    private int _me = -1;
    private int _hakem;
    private int _hokm = -1;
    /// <summary>
    /// Seat whose card is expected, or -1 when none is: before the hokm, and from a trick's fourth
    /// card until EndTurn.
    /// </summary>
    private int _turn = -1;
    /// <summary>
    /// Cards echoed so far in this match, and so the index of the next card in the slot's Scheduled
    /// and Echoes.
    /// </summary>
    private int _seq;
    /// <summary>
    /// Card scheduled but not yet echoed, or -1; it keeps PlayIfMyTurn from choosing a second one.
    /// </summary>
    private int _pendingCard = -1;

    public async Task ConnectAsync(IPEndPoint source, IPEndPoint server)
    {
        _socket.Bind(source);
        await _socket.ConnectAsync(server);
        // Not awaited, so connecting completes while the loop runs on until a receive returns 0 or
        // throws.
        _ = ReceiveLoopAsync();
    }

    /// <summary>The session token the load host expects of an account.</summary>
    public static string TokenOf(int accountId) => $"bench-{accountId}";

    public void Join() => At(Stopwatch.GetTimestamp(), MessageKeys.JoinToGame, new PlayerData { id = accountId, name = "load", token = TokenOf(accountId) });

    public void Close() => _socket.Dispose();

    private async Task ReceiveLoopAsync()
    {
        var buffer = new byte[4 * SocketFrame.Size];
        try
        {
            while (true)
            {
                int read = await _socket.ReceiveAsync(buffer, SocketFlags.None);
                if (read == 0)
                    break;
                Consume(buffer.AsSpan(0, read));
            }
        }
        catch (SocketException)
        {
        }
        catch (ObjectDisposedException)
        {
            return;
        }
        // While the run is stopping, a closed connection counts as a disconnect only if its match
        // is unfinished.
        if (!run.Stopping || _match is { Finished: false })
            run.Disconnected();
        if (_me >= 0)
            _match?.Drop();
    }

    private void Consume(ReadOnlySpan<byte> data)
    {
        // Taken once per read, before decoding, so handling earlier frames of the same read adds
        // nothing to a later frame's latency.
        long now = Stopwatch.GetTimestamp();
        while (_reassembler.TryTake(ref data, out var frame))
        {
            run.Received();
            if (SocketFrame.Decode(frame, out var view) != FrameStatus.Ok)
            {
                run.Violation("an unreadable frame");
                continue;
            }
            try
            {
                Handle(view, now);
            }
            catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException)
            {
                run.Violation($"{view.Key}: {e.Message}");
            }
        }
    }

    private void Handle(FrameView view, long now)
    {
        switch (view.Key)
        {
            case MessageKeys.JoinToGame:
                break;
            case MessageKeys.StartGame:
                var start = MessageJson.Read<Messages.StartMatch>(view.Payload);
                _matchId = start.matchId;
                _match = run.Match(_matchId);
                _match.Value.Sat();
                _me = start.playerIndex;
                _hakem = start.hakem;
                _hand.Clear();
                _hand.AddRange(start.cards);
                _trick.Clear();
                _tricks[0] = _tricks[1] = 0;
                _hokm = -1;
                _turn = -1;
                _seq = 0;
                if (_hand.Count != 13)
                    run.Violation("a hand of " + _hand.Count);
                // Only the hakem answers the deal, naming the suit of its first card; play waits
                // until the server sends that choice back.
                if (_me == _hakem)
                    At(now + run.CardDelay, MessageKeys.SelectHokm,
                        new Messages.SelectHokm { hokm = CardConvertor.SuitOf(_hand[0]), matchId = _matchId });
                break;
            case MessageKeys.SelectHokm:
                var hokm = MessageJson.Read<Messages.SelectHokm>(view.Payload);
                if (_hokm >= 0 || hokm.matchId != _matchId)
                    run.Violation("a second or foreign hokm");
                _hokm = hokm.hokm;
                _turn = _hakem;
                PlayIfMyTurn(now);
                break;
            case MessageKeys.SendCard:
                var card = MessageJson.Read<Messages.SendCard>(view.Payload);
                // A turn of -1 matches no seat, so a card arriving between tricks is rejected here
                // too.
                if (card.matchId != _matchId || card.playerId != _turn || _trick.Count == 4 || _seq >= 52)
                {
                    run.Violation($"card {card.card} of player {card.playerId} out of order (turn {_turn})");
                    return;
                }
                if (card.playerId == _me)
                {
                    // The card leaves the hand only on its echo, so the hand holds what the server
                    // has confirmed.
                    if (card.card != _pendingCard || !_hand.Remove(card.card))
                        run.Violation("an echo of a card not sent");
                    _pendingCard = -1;
                }
                int seq = _seq++;
                var match = _match!.Value;
                // Each client increments once per card, so exactly one gets 4 and records the time
                // from due to last delivery, including any late sending. At 1,000,000,000 ticks a
                // second, 500,000 ticks give 500 microseconds.
                if (Interlocked.Increment(ref match.Echoes(seq)) == 4)
                {
                    long scheduled = Volatile.Read(ref match.Scheduled(seq));
                    if (run.Measuring(scheduled))
                        run.Latency.Add((now - scheduled) * 1_000_000 / Stopwatch.Frequency);
                }
                // Only the card's own player reports progress, after the count has moved past that
                // card.
                if (card.playerId == _me)
                    match.SawCards(_seq);
                _trick.Add(card.playerId, card.card);
                // Seat 3 is followed by seat 0; the fourth card leaves no turn until EndTurn names
                // the winner.
                _turn = _trick.Count < 4 ? (_turn + 1) % 4 : -1;
                PlayIfMyTurn(now);
                break;
            case MessageKeys.EndTurn:
                var won = MessageJson.Read<Messages.WinTurn>(view.Payload);
                // The winner is worked out again from the local trick and compared with the
                // server's.
                if (_trick.Count != 4 || won.playerTurn != BotCardSelector.SelectMaxCard(_trick, HokmRules.LedSuit(_trick), _hokm))
                {
                    run.Violation("a trick ended wrongly");
                    return;
                }
                _tricks[won.winnerTeam]++;
                _trick.Clear();
                _turn = won.playerTurn;
                PlayIfMyTurn(now);
                break;
            case MessageKeys.EndGame:
                var end = MessageJson.Read<Messages.EndGame>(view.Payload);
                if (_tricks[end.winnerTeam] != 7)
                    run.Violation("a match ended early");
                _match!.Value.SawCards(_seq);
                _match.Value.Ended();
                run.Finished(now);
                _me = -1;
                if (!run.Stopping)
                    At(now + run.CardDelay, MessageKeys.JoinToGame, new PlayerData { id = accountId, token = TokenOf(accountId) });
                break;
            case MessageKeys.MatchLost:
                // The match lived on a lost node: it ends without a result; join again.
                if (MessageJson.Read<Messages.MatchLost>(view.Payload).matchId != _matchId || _match is null)
                {
                    run.Violation("a \"MatchLost\" for another match");
                    break;
                }
                _match.Value.Told();
                _me = -1;
                // The echo of a card in flight will not come from a lost match, and a leftover
                // value would block play in the next one.
                _pendingCard = -1;
                if (!run.Stopping)
                    At(now + run.CardDelay, MessageKeys.JoinToGame, new PlayerData { id = accountId, token = TokenOf(accountId) });
                break;
            default:
                run.Violation("unexpected " + view.Key);
                break;
        }
    }

    private void PlayIfMyTurn(long now)
    {
        // A side with 7 tricks has won, so the EndTurn that brings the seventh must not trigger
        // another card.
        if (_turn != _me || _hokm < 0 || _pendingCard >= 0 || Math.Max(_tricks[0], _tricks[1]) >= 7)
            return;
        int card = -1;
        foreach (int c in _hand)
        {
            if (HokmRules.CanPlay(_hand, _trick, c))
            {
                card = c;
                break;
            }
        }
        if (card < 0)
            return;
        _pendingCard = card;
        long due = now + run.CardDelay;
        // Stored before the frame is queued, so whichever client sees the fourth echo finds it.
        // The index is right because it is this seat's turn only once all earlier cards have been
        // echoed.
        Volatile.Write(ref _match!.Value.Scheduled(_seq), due);
        At(due, MessageKeys.SendCard, new Messages.SendCard { matchId = _matchId, playerId = _me, card = card });
    }

    private void At<T>(long due, string key, T message) where T : class
    {
        // Encoding happens now and only sending waits for the due time, so the shared buffer must
        // stay untouched until then.
        if (!SocketFrame.TryEncodeMessage(key, message, _frame))
            throw new InvalidOperationException($"{key} does not fit a frame");
        _scheduler.At(due, _socket, _frame, run);
    }
}
