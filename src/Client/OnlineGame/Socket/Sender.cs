using Engine;
using sharedModels;

namespace OnlineGame.Socket;

/// <summary>Writes one message as one socket frame; the write itself happens off the main thread.</summary>
public sealed class Sender(Connector connector)
{
    public readonly Connector connector = connector;

    /// <summary>
    /// Sends key + "&amp;" + message in one 1024-byte frame. False, with one log line and nothing written, when
    /// there is no connection or the text does not fit a frame.
    /// </summary>
    public bool Send(string key, string message)
    {
        var frame = new byte[SocketFrame.Size];
        if (!SocketFrame.TryEncode(key, message, frame))
        {
            Log.Error($"Message \"{key}\" cannot be sent: it does not fit one frame or holds \"&\" ({message.Length} characters)");
            return false;
        }
        if (!connector.Write(frame))
        {
            Log.Warn($"Message \"{key}\" not sent: no connection to the game server");
            return false;
        }
        return true;
    }

    /// <summary>Sends the JSON of <paramref name="message"/> under <paramref name="key"/>.</summary>
    public bool Send<T>(string key, T message) where T : class => Send(key, MessageJson.Write(message));
}
