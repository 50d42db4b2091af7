namespace Engine.Scenes;

/// <summary>
/// A scene's synchronous signal bus: <see cref="Fire{T}"/> calls every current subscriber of that signal in
/// subscription order before it returns; a handler may fire further signals.
/// </summary>
public sealed class SignalBus : IDisposable
{
    private readonly HashSet<Type> _declared = new();
    private readonly Dictionary<Type, List<Delegate>> _subscribers = new();
    private bool _disposed;

    public SignalBus(IEnumerable<SignalDeclaration> declarations)
    {
        foreach (var d in declarations) _declared.Add(d.SignalType);
    }

    public void DeclareSignal<T>() => _declared.Add(typeof(T));

    public bool IsDeclared<T>() => _declared.Contains(typeof(T));

    public IDisposable Subscribe<T>(Action<T> handler)
    {
        RequireDeclared(typeof(T));
        if (!_subscribers.TryGetValue(typeof(T), out var list)) _subscribers[typeof(T)] = list = new List<Delegate>();
        list.Add(handler);
        return new Subscription(() => Unsubscribe(handler));
    }

    public void Unsubscribe<T>(Action<T> handler)
    {
        if (_subscribers.TryGetValue(typeof(T), out var list)) list.Remove(handler);
    }

    public int SubscriberCount<T>() => _subscribers.TryGetValue(typeof(T), out var list) ? list.Count : 0;

    public void Fire<T>(T signal)
    {
        if (_disposed) return;
        RequireDeclared(typeof(T));
        if (!_subscribers.TryGetValue(typeof(T), out var list) || list.Count == 0) return;
        // Subscribers added or removed by a handler take effect from the next firing.
        var snapshot = list.ToArray();
        foreach (var d in snapshot)
        {
            if (list.Contains(d)) ((Action<T>)d)(signal);
        }
    }

    public void Dispose()
    {
        _disposed = true;
        _subscribers.Clear();
    }

    private void RequireDeclared(Type type)
    {
        if (!_declared.Contains(type))
            throw new InvalidOperationException($"Signal {type.Name} is not declared on this scene's bus");
    }

    private sealed class Subscription(Action dispose) : IDisposable
    {
        private Action? _dispose = dispose;
        public void Dispose() { _dispose?.Invoke(); _dispose = null; }
    }
}
