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
            return;
        }
    }

    /// <summary>
    /// Plays until "EndGame". <paramref name="stopAfterCards"/> ends the loop (the caller then leaves) once that
    /// many cards have been seen on the table.
    /// </summary>
    public async Task PlayAsync(int stopAfterCards = int.MaxValue, int hokm = -1)
    {
        var hand = new List<int>(Start.cards);
        var trick = new OrderedDictionary<int, int>();
        int chosenHokm = -1;
        int turn = -1;
        int cardsSeen = 0;
        if (Me == Start.hakem)
            await Client.SendAsync(MessageKeys.SelectHokm, new Messages.SelectHokm
            {
                hokm = hokm >= 0 ? hokm : CardConvertor.SuitOf(hand[0]),
                matchId = Start.matchId,
            });

        while (cardsSeen < stopAfterCards)
        {
            var frame = await Client.NextAsync();
            Course.Add(frame);
            switch (frame.Key)
            {
                case MessageKeys.SelectHokm:
                    var selected = frame.Read<Messages.SelectHokm>();
                    Assert.Equal(-1, chosenHokm);
                    Assert.Equal(Start.matchId, selected.matchId);
                    chosenHokm = selected.hokm;
                    turn = Start.hakem;
                    break;
                case MessageKeys.SendCard:
                    var card = frame.Read<Messages.SendCard>();
                    Assert.Equal(Start.matchId, card.matchId);
                    Assert.Equal(turn, card.playerId);
                    if (card.playerId == Me)
                        Assert.True(hand.Remove(card.card), $"echo of card {card.card}, not in hand");
                    trick.Add(card.playerId, card.card);
                    turn = trick.Count < 4 ? (turn + 1) % 4 : -1;
                    cardsSeen++;
                    break;
                case MessageKeys.EndTurn:
                    var won = frame.Read<Messages.WinTurn>();
                    Assert.Equal(4, trick.Count);
                    int winner = BotCardSelector.SelectMaxCard(trick, HokmRules.LedSuit(trick), chosenHokm);
                    Assert.Equal(winner, won.playerTurn);
                    Assert.Equal(winner % 2, won.winnerTeam);
                    Tricks[won.winnerTeam]++;
                    trick.Clear();
                    turn = won.playerTurn;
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
            if (turn == Me && chosenHokm >= 0 && cardsSeen < stopAfterCards && Math.Max(Tricks[0], Tricks[1]) < 7)
                await Client.SendAsync(MessageKeys.SendCard, new Messages.SendCard
                {
                    matchId = Start.matchId,
                    playerId = Me,
                    card = hand.First(c => HokmRules.CanPlay(hand, trick, c)),
                });
        }
    }

    public ValueTask DisposeAsync() => Client.DisposeAsync();
}
