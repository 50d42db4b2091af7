namespace Engine.MonoGame;

/// <summary>
/// Notes SDL's window events (shown, exposed, resized, restored, focus...): after any of them the next frame is
/// drawn even if the game's picture did not change, since the window's contents may have been lost.
/// </summary>
internal sealed class SdlWindowEvents : SdlEventWatch
{
    private const uint WindowEvent = 0x200;

    private int _changed;

    private SdlWindowEvents(SdlLibrary.WatchFunction addWatch, SdlLibrary.WatchFunction delWatch)
        : base(addWatch, delWatch)
    {
    }

    public static SdlWindowEvents? TryStart() =>
        SdlLibrary.TryGetEventWatch(out var add, out var del) ? new SdlWindowEvents(add, del) : null;

    /// <summary>Whether a window event came since the last call.</summary>
    public bool TakeChange() => Interlocked.Exchange(ref _changed, 0) != 0;

    protected override void OnEvent(IntPtr e)
    {
        if (TypeOf(e) == WindowEvent) Volatile.Write(ref _changed, 1);
    }
}
