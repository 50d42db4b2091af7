using System.Runtime.InteropServices;

namespace Engine.MonoGame;

/// <summary>
/// Key presses and releases as SDL queues them. MonoGame only reports which keys are down at the moment it is
/// asked, so a tap shorter than a frame would be lost; an SDL event watch keeps every one, in order.
/// </summary>
internal sealed class SdlKeyEvents : SdlEventQueue<SdlKeyEvents.KeyEvent>
{
    private const uint KeyDown = 0x300;
    private const uint KeyUp = 0x301;
    private const int Capacity = 128;

    /// <param name="Scancode">SDL's scancode: the key's place on the keyboard, whatever the layout.</param>
    public readonly record struct KeyEvent(bool Down, bool Repeat, int Scancode);

    private SdlKeyEvents(SdlLibrary.WatchFunction addWatch, SdlLibrary.WatchFunction delWatch)
        : base(addWatch, delWatch, Capacity)
    {
    }

    /// <summary>Watches SDL's event queue, or returns null when the SDL library MonoGame loaded cannot be reached.</summary>
    public static SdlKeyEvents? TryStart() =>
        SdlLibrary.TryGetEventWatch(out var add, out var del) ? new SdlKeyEvents(add, del) : null;

    protected override bool TryRead(IntPtr e, out KeyEvent item)
    {
        // SDL_KeyboardEvent: type, timestamp, windowID (4 bytes each), state, repeat, 2 padding, then the keysym
        // whose first field is the scancode.
        var type = TypeOf(e);
        item = default;
        if (type != KeyDown && type != KeyUp) return false;
        item = new KeyEvent(type == KeyDown, Marshal.ReadByte(e, 13) != 0, Marshal.ReadInt32(e, 16));
        return true;
    }
}
