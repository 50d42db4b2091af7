using Engine;

namespace OnlineGame.Socket;

/// <summary>
/// Hands every received message to the handlers registered for its key, in registration order. A registration
/// made through <see cref="Register"/> ends when its handle is disposed (a scene object ends it with its scene).
/// While <see cref="IsHeld"/> the connector keeps the frames that arrive for later, so a scene change loses none.
/// </summary>
public sealed class Receiver
{
    public readonly List<ReceiveModel> action = new();
    private int _holds;

    public bool IsHeld => _holds > 0;

    public IDisposable Register(string key, Action<string> handler)
    {
        var model = new ReceiveModel(key, handler);
        action.Add(model);
        return new Registration(this, model);
    }

    /// <summary>Stops dispatching until <see cref="Release"/>; the messages wait in the connector in arrival order.</summary>
    public void Hold() => _holds++;

    public void Release()
    {
        if (_holds > 0) _holds--;
    }

    /// <summary>Dispatches one decoded text: key, "&amp;", payload (anything after a second "&amp;" is dropped).</summary>
    public void ReceiveData(string receivedData)
    {
        var parts = receivedData.Split('&');
        if (parts.Length < 2)
        {
            Log.Warn($"A received message has no \"&\" between key and payload; dropped ({receivedData.TrimEnd('\0').Length} characters)");
            return;
        }
        Dispatch(parts[0], parts[1]);
    }

    /// <summary>Calls each handler of <paramref name="key"/> (ordinal, case-sensitive) with the payload.</summary>
    public void Dispatch(string key, string payload)
    {
        var handled = false;
        foreach (var model in action.ToArray())
        {
            if (model.Action == null || !string.Equals(model.Key, key, StringComparison.Ordinal)) continue;
            if (!action.Contains(model)) continue;
            handled = true;
            try { model.Action(payload); }
            catch (Exception e)
            {
                // One bad message is dropped; the match goes on with the next one.
                Log.Warn($"Message \"{key}\" dropped: {e.GetType().Name}: {e.Message}");
                return;
            }
        }
        if (!handled) Log.Info($"Message \"{key}\" has no handler here; dropped");
    }

    private sealed class Registration(Receiver receiver, ReceiveModel model) : IDisposable
    {
        private Receiver? _receiver = receiver;

        public void Dispose()
        {
            _receiver?.action.Remove(model);
            _receiver = null;
        }
    }
}
