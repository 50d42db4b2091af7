using sharedModels;
using Messages = sharedModels.Match;

namespace Server.Match;

/// <summary>
/// The moves of a match and the frames they make, once for the one-node <see cref="MatchTable"/> and the cluster's
/// match: both check a move with <see cref="HokmGame"/> and then let this class apply it and tell the players.
/// </summary>
internal static class MatchMoves
{
    /// <summary>A hokm accepted by <see cref="HokmGame.SelectHokm"/>: "SelectHokm" to everyone.</summary>
    public static void HokmChosen<TFrames>(HokmGame game, int matchId, TFrames frames) where TFrames : struct, IMatchFrames =>
        frames.Broadcast(MessageKeys.SelectHokm, new Messages.SelectHokm { hokm = game.Hokm, matchId = matchId });

    /// <summary>
    /// Plays a card <see cref="HokmGame.Check"/> accepted: "SendCard" to everyone, then "EndTurn" when it closed a
    /// trick and "EndGame" when it decided the game. Answers the outcome of the play.
    /// </summary>
    public static MoveOutcome PlayCard<TFrames>(HokmGame game, int matchId, int player, int card, TFrames frames)
        where TFrames : struct, IMatchFrames
    {
        var outcome = game.Play(player, card);
        frames.Broadcast(MessageKeys.SendCard, new Messages.SendCard { matchId = matchId, playerId = player, card = card });
        if (outcome is MoveOutcome.TrickWon or MoveOutcome.GameWon)
        {
            int winner = game.LastTrickWinner;
            frames.Broadcast(MessageKeys.EndTurn, new Messages.WinTurn
            {
                matchId = matchId,
                winnerTeam = Seats.TeamOf(winner),
                playerTurn = winner,
            });
        }
        if (outcome == MoveOutcome.GameWon)
            frames.Broadcast(MessageKeys.EndGame, new Messages.EndGame { winnerTeam = game.WinnerTeam });
        return outcome;
    }

    /// <summary>The seat that must act next: the hakem while the hokm is open, else the player on turn.</summary>
    public static int Actor(HokmGame game) => game.Phase == GamePhase.ChoosingHokm ? game.Hakem : game.Turn;

    /// <summary>How long the next move may take: a computer's pause or a person's time limit, plus the pause after a deal or a trick.</summary>
    public static TimeSpan NextDelay(HokmGame game, MatchServerOptions options, bool computer)
    {
        if (game.Phase == GamePhase.ChoosingHokm)
            return computer ? options.BotHokmDelay : options.TurnTimeout;
        var delay = computer ? options.BotPlayDelay : options.TurnTimeout;
        if (game.Played.Count == 0)
            delay += options.DealPause;
        else if (game.Trick.Count == 0)
            delay += options.TrickPause;
        return delay;
    }

    /// <summary>The card the computer plays for <paramref name="player"/>: its choice, or the first legal one if that is not allowed.</summary>
    public static int ComputerCard(HokmGame game, IBotPlayer bot, int player)
    {
        int card = bot.ChooseCard(game.ViewFor(player));
        if (game.Check(player, card) == MoveOutcome.Accepted)
            return card;
        foreach (int c in game.Hand(player))
        {
            if (game.Check(player, c) == MoveOutcome.Accepted)
                return c;
        }
        throw new InvalidOperationException($"Player {player} has no card to play.");
    }

    /// <summary>"StartGame" for <paramref name="player"/>: the hakem and its hand.</summary>
    public static Messages.StartMatch Deal(HokmGame game, int matchId, int player) => new()
    {
        hakem = game.Hakem,
        cards = [.. game.Hand(player)],
        playerIndex = player,
        matchId = matchId,
    };

    /// <summary>"ResumeGame" for a seat given back: the whole state of the match as <paramref name="player"/> sees it.</summary>
    public static Messages.ResumeGame Resume(HokmGame game, int matchId, int player, List<PlayerData> players) => new()
    {
        found = true,
        matchId = matchId,
        playerIndex = player,
        players = players,
        hakem = game.Hakem,
        hokm = game.Hokm,
        cards = [.. game.Hand(player)],
        table = [.. game.Trick.Select(t => new Messages.TableCard { playerId = t.Key, card = t.Value })],
        playerTurn = Actor(game),
        points = [game.TricksOf(0), game.TricksOf(1)],
    };
}
