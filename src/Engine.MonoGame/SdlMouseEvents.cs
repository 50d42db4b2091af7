using System.Runtime.InteropServices;

namespace Engine.MonoGame;

/// <summary>
/// Mouse button presses and releases as SDL queues them. MonoGame only reports the button state at the moment it is
/// asked, so a quick click (press and release between two frames) would be lost; an SDL event watch keeps them.
/// Presses SDL makes up from touches are left out (touches arrive through the touch panel).
/// </summary>
internal sealed class SdlMouseEvents : IDisposable
{
    private const uint MouseButtonDown = 0x401;
    private const uint MouseButtonUp = 0x402;
    private const uint TouchMouseId = 0xFFFFFFFF;
    private const byte LeftButton = 1;
    private const int Capacity = 64;

    private readonly object _gate = new();
    private readonly ButtonEvent[] _queue = new ButtonEvent[Capacity];
    private readonly SdlLibrary.EventFilter _filter;
    private readonly IntPtr _filterPointer;
    private readonly SdlLibrary.WatchFunction _delWatch;
    private int _count;
    private bool _disposed;

    public readonly record struct ButtonEvent(bool Down, int X, int Y);

    private SdlMouseEvents(SdlLibrary.WatchFunction addWatch, SdlLibrary.WatchFunction delWatch)
    {
        _filter = OnEvent;
        _filterPointer = Marshal.GetFunctionPointerForDelegate(_filter);
        _delWatch = delWatch;
        addWatch(_filterPointer, IntPtr.Zero);
    }

    /// <summary>Watches SDL's event queue, or returns null when the SDL library MonoGame loaded cannot be reached.</summary>
    public static SdlMouseEvents? TryStart() =>
        SdlLibrary.TryGetEventWatch(out var add, out var del) ? new SdlMouseEvents(add, del) : null;

    /// <summary>Moves the events queued since the last call into <paramref name="into"/> (cleared first).</summary>
    public void Drain(List<ButtonEvent> into)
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
        // SDL_MouseButtonEvent: type, timestamp, windowID, which (4 bytes each), button, state, clicks, padding, x, y.
        var type = (uint)Marshal.ReadInt32(e, 0);
        if (type != MouseButtonDown && type != MouseButtonUp) return 1;
        if ((uint)Marshal.ReadInt32(e, 12) == TouchMouseId || Marshal.ReadByte(e, 16) != LeftButton) return 1;
        var item = new ButtonEvent(type == MouseButtonDown, Marshal.ReadInt32(e, 20), Marshal.ReadInt32(e, 24));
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
