using System.Runtime.InteropServices;

namespace Engine.MonoGame;

/// <summary>
/// Key presses and releases as SDL queues them. MonoGame only reports which keys are down at the moment it is
/// asked, so a tap shorter than a frame would be lost; an SDL event watch keeps every one, in order.
/// </summary>
internal sealed class SdlKeyEvents : IDisposable
{
    private const uint KeyDown = 0x300;
    private const uint KeyUp = 0x301;
    private const int Capacity = 128;

    private readonly object _gate = new();
    private readonly KeyEvent[] _queue = new KeyEvent[Capacity];
    private readonly SdlLibrary.EventFilter _filter;
    private readonly IntPtr _filterPointer;
    private readonly SdlLibrary.WatchFunction _delWatch;
    private int _count;
    private bool _disposed;

    /// <param name="Scancode">SDL's scancode: the key's place on the keyboard, whatever the layout.</param>
    public readonly record struct KeyEvent(bool Down, bool Repeat, int Scancode);

    private SdlKeyEvents(SdlLibrary.WatchFunction addWatch, SdlLibrary.WatchFunction delWatch)
    {
        _filter = OnEvent;
        _filterPointer = Marshal.GetFunctionPointerForDelegate(_filter);
        _delWatch = delWatch;
        addWatch(_filterPointer, IntPtr.Zero);
    }

    /// <summary>Watches SDL's event queue, or returns null when the SDL library MonoGame loaded cannot be reached.</summary>
    public static SdlKeyEvents? TryStart() =>
        SdlLibrary.TryGetEventWatch(out var add, out var del) ? new SdlKeyEvents(add, del) : null;

    /// <summary>Moves the events queued since the last call into <paramref name="into"/> (cleared first).</summary>
    public void Drain(List<KeyEvent> into)
    {
        into.Clear();
        lock (_gate)
        {
            for (var i = 0; i < _count; i++) into.Add(_queue[i]);
            _count = 0;
        }
    }

    private int OnEvent(IntPtr userData, IntPtr e)
    {
        // SDL_KeyboardEvent: type, timestamp, windowID (4 bytes each), state, repeat, 2 padding, then the keysym
        // whose first field is the scancode.
        var type = (uint)Marshal.ReadInt32(e, 0);
        if (type != KeyDown && type != KeyUp) return 1;
        var item = new KeyEvent(type == KeyDown, Marshal.ReadByte(e, 13) != 0, Marshal.ReadInt32(e, 16));
        lock (_gate)
        {
            if (_count < Capacity) _queue[_count++] = item;
        }
        return 1;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _delWatch(_filterPointer, IntPtr.Zero);
        GC.KeepAlive(_filter);
    }
}
