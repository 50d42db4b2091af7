namespace Engine.MonoGame;

/// <summary>An SDL event watch that keeps the events it reads, in order, until the main thread drains them.</summary>
internal abstract class SdlEventQueue<T>(SdlLibrary.WatchFunction addWatch, SdlLibrary.WatchFunction delWatch, int capacity)
    : SdlEventWatch(addWatch, delWatch)
{
    private readonly object _gate = new();
    private readonly T[] _queue = new T[capacity];
    private int _count;

    /// <summary>Moves the events queued since the last call into <paramref name="into"/> (cleared first).</summary>
    public void Drain(List<T> into)
    {
        into.Clear();
        lock (_gate)
        {
            for (var i = 0; i < _count; i++) into.Add(_queue[i]);
            _count = 0;
        }
    }

    /// <summary>The event as an item of this queue, or false when it is not one of its kind.</summary>
    protected abstract bool TryRead(IntPtr e, out T item);

    protected sealed override void OnEvent(IntPtr e)
    {
        if (!TryRead(e, out var item)) return;
        lock (_gate)
        {
            if (_count < _queue.Length) _queue[_count++] = item;
        }
    }
}
