namespace Engine.Input;

/// <summary>
/// Key presses and releases as events, in the order the backend reports them (so a press shorter than a frame
/// still arrives), and which keys are held now.
/// </summary>
public sealed class KeyboardInput
{
    private readonly HashSet<Key> _held = new();

    /// <summary>Raised for every press, a held key's repeats included.</summary>
    public event Action<Key>? KeyDown;
    public event Action<Key>? KeyUp;

    public bool IsHeld(Key key) => _held.Contains(key);

    public void Press(Key key)
    {
        _held.Add(key);
        Raise(KeyDown, key);
    }

    public void Release(Key key)
    {
        if (!_held.Remove(key)) return;
        Raise(KeyUp, key);
    }

    private static void Raise(Action<Key>? handlers, Key key)
    {
        if (handlers == null) return;
        foreach (var handler in handlers.GetInvocationList().Cast<Action<Key>>())
        {
            try { handler(key); }
            catch (Exception e) { Log.Error($"Key handler for {key} failed", e); }
        }
    }
}
