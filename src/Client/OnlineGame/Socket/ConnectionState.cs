namespace OnlineGame.Socket;

/// <summary>Where a <see cref="Connector"/> stands.</summary>
public enum ConnectionState
{
    /// <summary>Nothing tried yet.</summary>
    Idle,
    Connecting,
    Connected,
    /// <summary>The last attempt failed.</summary>
    Failed,
    /// <summary>A standing connection was lost.</summary>
    Lost,
    /// <summary>Closed for good.</summary>
    Closed,
}
