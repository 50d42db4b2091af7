using System.Runtime.InteropServices;

namespace Engine.MonoGame;

/// <summary>
/// Mouse button presses and releases as SDL queues them. MonoGame only reports the button state at the moment it is
/// asked, so a quick click (press and release between two frames) would be lost; an SDL event watch keeps them.
/// Presses SDL makes up from touches are left out (touches arrive through the touch panel).
/// </summary>
internal sealed class SdlMouseEvents : SdlEventQueue<SdlMouseEvents.ButtonEvent>
{
    private const uint MouseButtonDown = 0x401;
    private const uint MouseButtonUp = 0x402;
    private const uint TouchMouseId = 0xFFFFFFFF;
    private const byte LeftButton = 1;
    private const int Capacity = 64;

    public readonly record struct ButtonEvent(bool Down, int X, int Y);

    private SdlMouseEvents(SdlLibrary.WatchFunction addWatch, SdlLibrary.WatchFunction delWatch)
        : base(addWatch, delWatch, Capacity)
    {
    }

    /// <summary>Watches SDL's event queue, or returns null when the SDL library MonoGame loaded cannot be reached.</summary>
    public static SdlMouseEvents? TryStart() =>
        SdlLibrary.TryGetEventWatch(out var add, out var del) ? new SdlMouseEvents(add, del) : null;

    protected override bool TryRead(IntPtr e, out ButtonEvent item)
    {
        // SDL_MouseButtonEvent: type, timestamp, windowID, which (4 bytes each), button, state, clicks, padding, x, y.
        var type = TypeOf(e);
        item = default;
        if (type != MouseButtonDown && type != MouseButtonUp) return false;
        if ((uint)Marshal.ReadInt32(e, 12) == TouchMouseId || Marshal.ReadByte(e, 16) != LeftButton) return false;
        item = new ButtonEvent(type == MouseButtonDown, Marshal.ReadInt32(e, 20), Marshal.ReadInt32(e, 24));
        return true;
    }
}
