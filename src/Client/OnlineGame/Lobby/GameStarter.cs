using Engine;
using Engine.Scenes;
using Microsoft.Extensions.DependencyInjection;
using OnlineGame.Socket;
using sharedModels;
using Tracker;

namespace OnlineGame;

/// <summary>
/// Loads the match scene when the server starts the match, handing it the socket trio, the gathered players and
/// the match. Frames that arrive meanwhile wait in the connector until the match table takes them.
/// </summary>
public sealed class GameStarter(Receiver _receiver, Sender _sender, Connector _connector, SceneManager _sceneLoader,
    MatchMaking.Factory _matchMaking) : IInitializable, IDisposable
{
    public const string MatchScene = "onlineMatch";

    private IDisposable? _registration;

    public void Initialize() => _registration = _receiver.Register(MessageKeys.StartGame, StartGame);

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
        var players = waiting.PlayersMatch;
        EventTracker.LevelStart("Online");
        _receiver.Hold();
        _sceneLoader.Load(MatchScene, services =>
        {
            services.AddSingleton(players);
            services.AddSingleton(_receiver);
            services.AddSingleton(_sender);
            services.AddSingleton(_connector);
            services.AddSingleton(match);
        });
    }

    public void Dispose()
    {
        _registration?.Dispose();
        _registration = null;
    }
}
