using Engine.Nodes;
using OnlineGame.Socket;

namespace OnlineGame;

/// <summary>
/// Notices a lost connection in the lobby. While matchmaking it ends the wait and says so; otherwise it connects
/// once more at once (the server closes connections that idle in the lobby) and speaks only if that fails. The
/// play button tries again later; nothing retries on its own.
/// </summary>
public sealed class ConnectionWatcher(Connector connector, MatchMaking.Factory matchMaking, ToastFactory toast) : Component
{
    public const string Lost = "ارتباط با سرور قطع شد";

    public Node canvas = null!;

    protected override void Start() => connector.Disconnected += OnDisconnected;

    protected override void OnDestroy() => connector.Disconnected -= OnDisconnected;

    private void OnDisconnected()
    {
        if (IsDestroyed) return;
        if (matchMaking.Open is { } waiting)
        {
            waiting.Close();
            toast.Create(Lost, canvas);
            return;
        }
        connector.Reconnect(connected =>
        {
            if (!connected && !IsDestroyed) toast.Create(Lost, canvas);
        });
    }
}
