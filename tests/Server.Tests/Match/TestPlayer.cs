using sharedModels;
using Messages = sharedModels.Match;

namespace Server.Tests.Match;

/// <summary>
/// A person at a real TCP client: joins, waits for the deal and plays the first card it may play, checking
/// on the way that the server keeps the turn order, follows the rules and judges every trick right.
/// </summary>
internal sealed class TestPlayer(FrameClient client, int accountId, string? token) : IAsyncDisposable
{
    public FrameClient Client { get; } = client;
    public int AccountId { get; } = accountId;

    /// <summary>Every gathering list received, in order.</summary>
    public List<PlayersMatch> Lists { get; } = [];
    public Messages.StartMatch Start { get; private set; } = null!;

    /// <summary>Every frame after "StartGame", as received.</summary>
    public List<Received> Course { get; } = [];

    public int WinnerTeam { get; private set; } = -1;
    public int[] Tricks { get; } = new int[2];
    public int Me => Start.playerIndex;

    /// <summary>The cards still in hand.</summary>
    public List<int> Hand { get; private set; } = [];

    private OrderedDictionary<int, int> _trick = new();
    private int _hokm = -1;
    private bool _hokmSent;
    private int _turn = -1;
    private int _cardsSeen;

    /// <summary>A player that took its seat back on <paramref name="client"/>: it plays on from <paramref name="state"/>.</summary>
    public static TestPlayer Resumed(FrameClient client, int accountId, string? token, Messages.ResumeGame state)
    {
        var player = new TestPlayer(client, accountId, token)
        {
            Start = new Messages.StartMatch
            {
                hakem = state.hakem,
                cards = state.cards,
                playerIndex = state.playerIndex,
                matchId = state.matchId,
            },
            Hand = [.. state.cards],
            _hokm = state.hokm,
            _hokmSent = state.hokm >= 0,
            _turn = state.hokm >= 0 ? state.playerTurn : -1,
        };
        foreach (var card in state.table)
            player._trick.Add(card.playerId, card.card);
        player.Tricks[0] = state.points[0];
        player.Tricks[1] = state.points[1];
        return player;
    }

    public Task JoinAsync(string name = "ignored", int icon = 0) =>
        Client.SendAsync(MessageKeys.JoinToGame, new PlayerData { name = name, icon = icon, id = AccountId, token = token });

    /// <summary>Reads gathering lists until "StartGame".</summary>
    public async Task WaitForStartAsync()
    {
        while (true)
        {
            var frame = await Client.NextAsync();
            if (frame.Key == MessageKeys.JoinToGame)
            {
                Lists.Add(frame.Read<PlayersMatch>());
                continue;
            }
            Assert.Equal(MessageKeys.StartGame, frame.Key);
            Start = frame.Read<Messages.StartMatch>();
            // A connection may play several matches: each starts from nothing.
            Course.Clear();
            Tricks[0] = Tricks[1] = 0;
            WinnerTeam = -1;
            Hand = [.. Start.cards];
            _trick = new();
            _hokm = -1;
            _hokmSent = false;
            _turn = -1;
            _cardsSeen = 0;
            return;
        }
    }

    /// <summary>
    /// Plays until "EndGame". <paramref name="stopAfterCards"/> ends the loop once that many cards of the match have
    /// been seen on the table; a later call plays on from there.
    /// </summary>
    public async Task PlayAsync(int stopAfterCards = int.MaxValue, int hokm = -1)
    {
        var hand = Hand;
        var trick = _trick;
        if (Me == Start.hakem && !_hokmSent)
        {
            _hokmSent = true;
            await Client.SendAsync(MessageKeys.SelectHokm, new Messages.SelectHokm
            {
                hokm = hokm >= 0 ? hokm : CardConvertor.SuitOf(hand[0]),
                matchId = Start.matchId,
            });
        }
        else if (_turn == Me && _hokm >= 0 && Math.Max(Tricks[0], Tricks[1]) < 7)
            await PlayFirstLegalAsync(hand, trick); // stopped on its own turn the last time

        while (_cardsSeen < stopAfterCards)
        {
            var frame = await Client.NextAsync();
            Course.Add(frame);
            switch (frame.Key)
            {
                case MessageKeys.SelectHokm:
                    var selected = frame.Read<Messages.SelectHokm>();
                    Assert.Equal(-1, _hokm);
                    Assert.Equal(Start.matchId, selected.matchId);
                    _hokm = selected.hokm;
                    _turn = Start.hakem;
                    break;
                case MessageKeys.SendCard:
                    var card = frame.Read<Messages.SendCard>();
                    Assert.Equal(Start.matchId, card.matchId);
                    Assert.Equal(_turn, card.playerId);
                    if (card.playerId == Me)
                        Assert.True(hand.Remove(card.card), $"echo of card {card.card}, not in hand");
                    trick.Add(card.playerId, card.card);
                    _turn = trick.Count < 4 ? (_turn + 1) % 4 : -1;
                    _cardsSeen++;
                    break;
                case MessageKeys.EndTurn:
                    var won = frame.Read<Messages.WinTurn>();
                    Assert.Equal(4, trick.Count);
                    int winner = BotCardSelector.SelectMaxCard(trick, HokmRules.LedSuit(trick), _hokm);
                    Assert.Equal(winner, won.playerTurn);
                    Assert.Equal(winner % 2, won.winnerTeam);
                    Tricks[won.winnerTeam]++;
                    trick.Clear();
                    _turn = won.playerTurn;
                    break;
                case MessageKeys.EndGame:
                    WinnerTeam = frame.Read<Messages.EndGame>().winnerTeam;
                    Assert.Equal(7, Tricks[WinnerTeam]);
                    return;
                default:
                    Assert.Fail($"unexpected \"{frame.Key}\" during the match");
                    break;
            }

            // After the deciding trick only "EndGame" follows.
            if (_turn == Me && _hokm >= 0 && _cardsSeen < stopAfterCards && Math.Max(Tricks[0], Tricks[1]) < 7)
                await PlayFirstLegalAsync(hand, trick);
        }
    }

    private Task PlayFirstLegalAsync(List<int> hand, OrderedDictionary<int, int> trick) =>
        Client.SendAsync(MessageKeys.SendCard, new Messages.SendCard
        {
            matchId = Start.matchId,
            playerId = Me,
            card = hand.First(c => HokmRules.CanPlay(hand, trick, c)),
        });

    public ValueTask DisposeAsync() => Client.DisposeAsync();
}
