using Engine;
using Engine.Scenes;
using OnlineGame.Socket;
using sharedModels;
using Tracker;

namespace OnlineGame;

/// <summary>
/// Loads the match scene when the server starts the match, handing it the socket trio, the gathered players and
/// the match. After a match that was cut off, the lobby's connection first asks for the seat back ("BackToGame"):
/// when the server gives it, the match scene loads with its state instead.
/// </summary>
public sealed class GameStarter(Receiver _receiver, Sender _sender, Connector _connector, SceneManager _sceneLoader,
    MatchMaking.Factory _matchMaking, PlayerIdentity _identity, SeatRequest _seat, SceneRoot _root) : IInitializable, IDisposable
{
    public const string MatchScene = MatchLoader.MatchScene;

    private readonly List<IDisposable> _registrations = new();

    public void Initialize()
    {
        _registrations.Add(_receiver.Register(MessageKeys.StartGame, StartGame));
        _registrations.Add(_receiver.Register(MessageKeys.ResumeGame, ResumeGame));
        _connector.Connected += AskForSeat;
    }

    /// <summary>Only after a match that neither ended nor was left on purpose (the game was closed, the line cut).</summary>
    private void AskForSeat()
    {
        if (_identity.HasAccount && _identity.MayHoldSeat) _seat.Start();
    }

    public void StartGame(string payload)
    {
        var match = MessageJson.Read<Match.StartMatch>(payload);
        if (MatchCheck.Problem(match) is { } problem)
        {
            Log.Warn($"StartGame dropped: {problem}");
            return;
        }
        if (_matchMaking.Open is not { } waiting)
        {
            Log.Warn("StartGame arrived while no matchmaking panel is open; ignored");
            return;
        }
        EventTracker.LevelStart("Online");
        MatchLoader.Load(_sceneLoader, _receiver, _sender, _connector, waiting.PlayersMatch, match);
    }

    public void ResumeGame(string payload)
    {
        var resume = MessageJson.Read<Match.ResumeGame>(payload);
        if (!resume.found)
        {
            if (!_seat.Retry(_root.Node)) _identity.SeatReleased();
            return;
        }
        if (MatchLoader.FromResume(resume) is not var (players, match)) return;
        Log.Info($"Back in the seat of match {match.matchId}");
        _matchMaking.Open?.Close();
        MatchLoader.Load(_sceneLoader, _receiver, _sender, _connector, players, match, resume);
    }

    public void Dispose()
    {
        _connector.Connected -= AskForSeat;
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
