using Engine.Scenes;

namespace OnlineGame.Socket;

/// <summary>
/// The one live connection of online play. A new lobby visit's connector replaces (and closes) the last one, and
/// loading any scene outside online play closes it, so no socket or poller of an earlier visit lingers.
/// </summary>
public sealed class ConnectionRegistry
{
    public const string LobbyScene = "OnlieGame";
    public const string MatchScene = "onlineMatch";

    public ConnectionRegistry(SceneManager scenes) => scenes.SceneLoaded += OnSceneLoaded;

    public Connector? Current { get; private set; }

    public void Replace(Connector connector)
    {
        if (Current != null && Current != connector) Current.Close();
        Current = connector;
    }

    private void OnSceneLoaded(string scene)
    {
        if (scene is LobbyScene or MatchScene || Current == null) return;
        Current.Close();
        Current = null;
    }
}
