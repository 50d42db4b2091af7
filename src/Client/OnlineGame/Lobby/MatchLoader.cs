using Engine;
using Engine.Scenes;
using Microsoft.Extensions.DependencyInjection;
using OnlineGame.Socket;
using sharedModels;

namespace OnlineGame;

/// <summary>
/// Loads the match scene with what it is handed: the gathered players, the socket trio, the match and, back in a
/// seat, the server's state of it. Messages that arrive meanwhile wait in the connector until the table listens.
/// </summary>
public static class MatchLoader
{
    public const string MatchScene = "onlineMatch";

    public static void Load(SceneManager scenes, Receiver receiver, Sender sender, Connector connector, PlayersMatch players,
        Match.StartMatch match, Match.ResumeGame? resume = null)
    {
        receiver.Hold();
        scenes.Load(MatchScene, services =>
        {
            services.AddSingleton(players);
            services.AddSingleton(receiver);
            services.AddSingleton(sender);
            services.AddSingleton(connector);
            services.AddSingleton(match);
            if (resume != null) services.AddSingleton(resume);
        });
    }

    /// <summary>
    /// The match and the players' list (from the receiver on, in play order) of a found "ResumeGame", or null with
    /// a log line when it cannot be shown.
    /// </summary>
    public static (PlayersMatch Players, Match.StartMatch Match)? FromResume(Match.ResumeGame resume)
    {
        if (!resume.found) return null;
        var match = new Match.StartMatch
        {
            hakem = resume.hakem, cards = resume.cards.ToList(), playerIndex = resume.playerIndex, matchId = resume.matchId,
        };
        string? problem = null;
        if (resume.players.Count != Seats.Count) problem = $"{resume.players.Count} players, not 4";
        else if (resume.hokm is < -1 or > 5) problem = $"hokm {resume.hokm}";
        else if (resume.playerTurn is < 0 or >= Seats.Count) problem = $"player on turn {resume.playerTurn}";
        else if (resume.hokm == -1) problem = MatchCheck.Problem(match);
        else if (MatchCheck.SeatsProblem(match) is { } seats) problem = seats;
        else if (resume.cards.Count > HokmRules.HandSize || resume.cards.Any(c => c is < 0 or >= CardConvertor.CardCount)
                 || resume.cards.Distinct().Count() != resume.cards.Count) problem = "the hand is not a set of cards";
        else if (resume.points.Count != 2 || resume.points.Any(p => p < 0) || resume.points.Sum() >= HokmRules.HandSize) problem = "the tricks won";
        else if (resume.table.Count >= Seats.Count || resume.table.Any(t => t.playerId is < 0 or >= Seats.Count || t.card is < 0 or >= CardConvertor.CardCount))
            problem = "the trick on the table";
        if (problem != null)
        {
            Log.Warn($"ResumeGame dropped: {problem}");
            return null;
        }
        var players = new PlayersMatch { matchId = resume.matchId };
        for (var s = 0; s < Seats.Count; s++) players.playerDatas.Add(resume.players[(resume.playerIndex + s) % Seats.Count]);
        return (players, match);
    }
}
