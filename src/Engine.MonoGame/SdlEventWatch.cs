using System.Runtime.InteropServices;

namespace Engine.MonoGame;

/// <summary>
/// An SDL event watch: SDL calls <see cref="OnEvent"/> for every event it queues, on whatever thread queues it,
/// until the watch is disposed.
/// </summary>
internal abstract class SdlEventWatch : IDisposable
{
    private readonly SdlLibrary.EventFilter _filter;
    private readonly IntPtr _filterPointer;
    private readonly SdlLibrary.WatchFunction _delWatch;
    private bool _disposed;

    protected SdlEventWatch(SdlLibrary.WatchFunction addWatch, SdlLibrary.WatchFunction delWatch)
    {
        _filter = (_, e) =>
        {
            OnEvent(e);
            return 1;
        };
        _filterPointer = Marshal.GetFunctionPointerForDelegate(_filter);
        _delWatch = delWatch;
        addWatch(_filterPointer, IntPtr.Zero);
    }

    /// <summary>Reads one SDL event (an SDL_Event union; its first four bytes are the type).</summary>
    protected abstract void OnEvent(IntPtr e);

    protected static uint TypeOf(IntPtr e) => (uint)Marshal.ReadInt32(e, 0);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _delWatch(_filterPointer, IntPtr.Zero);
        GC.KeepAlive(_filter);
    }
}
