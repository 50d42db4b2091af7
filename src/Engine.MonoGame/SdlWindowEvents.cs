using System.Runtime.InteropServices;

namespace Engine.MonoGame;

/// <summary>
/// Notes SDL's window events (shown, exposed, resized, restored, focus...): after any of them the next frame is
/// drawn even if the game's picture did not change, since the window's contents may have been lost.
/// </summary>
internal sealed class SdlWindowEvents : IDisposable
{
    private const uint WindowEvent = 0x200;

    private readonly SdlLibrary.EventFilter _filter;
    private readonly IntPtr _filterPointer;
    private readonly SdlLibrary.WatchFunction _delWatch;
    private int _changed;
    private bool _disposed;

    private SdlWindowEvents(SdlLibrary.WatchFunction addWatch, SdlLibrary.WatchFunction delWatch)
    {
        _filter = OnEvent;
        _filterPointer = Marshal.GetFunctionPointerForDelegate(_filter);
        _delWatch = delWatch;
        addWatch(_filterPointer, IntPtr.Zero);
    }

    public static SdlWindowEvents? TryStart() =>
        SdlLibrary.TryGetEventWatch(out var add, out var del) ? new SdlWindowEvents(add, del) : null;

    /// <summary>Whether a window event came since the last call.</summary>
    public bool TakeChange() => Interlocked.Exchange(ref _changed, 0) != 0;

    private int OnEvent(IntPtr userData, IntPtr e)
    {
        if ((uint)Marshal.ReadInt32(e, 0) == WindowEvent) Volatile.Write(ref _changed, 1);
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
