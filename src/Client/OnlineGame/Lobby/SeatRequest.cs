using Engine;
using Engine.Nodes;
using OnlineGame.Socket;
using sharedModels;

namespace OnlineGame;

/// <summary>
/// Asks the server for the seat of a match the player dropped out of ("BackToGame"). The server may not have seen
/// the old connection go yet, so a "no seat" answer is asked again a few times, a second apart.
/// </summary>
public sealed class SeatRequest(Sender sender, PlayerIdentity identity, Runtime runtime)
{
    public const int Attempts = 3;
    public const float RetrySeconds = 1f;

    private int _left;

    /// <summary>Sends the first request; false when it could not be sent.</summary>
    public bool Start()
    {
        _left = Attempts;
        return Send();
    }

    /// <summary>After a "no seat" answer: true when one more request will go out, false when none is left.</summary>
    public bool Retry(Node owner)
    {
        if (_left <= 0) return false;
        runtime.Scheduler.Delay(RetrySeconds, () => Send(), owner);
        return true;
    }

    private bool Send()
    {
        _left--;
        return sender.Send(MessageKeys.BackToGame, identity.BackToGame());
    }
}
