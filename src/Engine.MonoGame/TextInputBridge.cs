using System.Runtime.InteropServices;
using System.Text;
using Engine.UI;

namespace Engine.MonoGame;

/// <summary>
/// Feeds the window's keyboard to the runtime's text fields: SDL's text-input events (the text the keyboard layout
/// or input method made, in any language) and the editing keys, caught by an event watch in the order they happened
/// and handed over once per frame, so nothing typed between two frames is lost. Keys are read by their physical
/// position (scancode), so Ctrl+C is the same key in a Persian layout as in a Latin one.
/// </summary>
internal sealed class TextInputBridge : IDisposable
{
    private const uint KeyDownEvent = 0x300;
    private const uint TextInputEvent = 0x303;
    private const int TextOffset = 12;
    private const int TextSize = 32;
    private const ushort ShiftMask = 0x0003;
    private const ushort ControlMask = 0x00C0;
    private const ushort CommandMask = 0x0C00;
    private const int Capacity = 256;

    private static readonly Dictionary<int, Key> Scancodes = new()
    {
        [42] = Key.Backspace, [76] = Key.Delete, [80] = Key.Left, [79] = Key.Right, [74] = Key.Home, [77] = Key.End,
        [43] = Key.Tab, [40] = Key.Enter, [88] = Key.Enter, [4] = Key.A, [6] = Key.C, [25] = Key.V, [27] = Key.X,
    };

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int EventFilter(IntPtr userData, IntPtr sdlEvent);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void WatchFunction(IntPtr filter, IntPtr userData);

    private readonly object _gate = new();
    private readonly List<(string? Text, Key Key, KeyModifiers Modifiers)> _queue = new();
    private readonly List<(string? Text, Key Key, KeyModifiers Modifiers)> _draining = new();
    private readonly EventFilter _filter;
    private readonly IntPtr _filterPointer;
    private readonly WatchFunction _delWatch;
    private bool _disposed;

    private TextInputBridge(WatchFunction addWatch, WatchFunction delWatch)
    {
        _filter = OnEvent;
        _filterPointer = Marshal.GetFunctionPointerForDelegate(_filter);
        _delWatch = delWatch;
        addWatch(_filterPointer, IntPtr.Zero);
    }

    /// <summary>
    /// Sets the runtime's text measurer (the renderer's own text layout) and, where SDL can be reached, its clipboard
    /// and keyboard; returns the bridge to flush once per frame, or null without SDL.
    /// </summary>
    public static TextInputBridge? Attach(Runtime runtime, Task<Text.TextRasterizer?> text)
    {
        runtime.TextInput.Measurer = new RasterizerTextMeasurer(text);
        try
        {
            if (!SdlLibrary.TryLoad(out var sdl)) return null;
            if (SdlClipboard.TryCreate(sdl) is { } clipboard) runtime.TextInput.Clipboard = clipboard;
            if (!NativeLibrary.TryGetExport(sdl, "SDL_AddEventWatch", out var add) ||
                !NativeLibrary.TryGetExport(sdl, "SDL_DelEventWatch", out var del)) return null;
            return new TextInputBridge(Marshal.GetDelegateForFunctionPointer<WatchFunction>(add),
                Marshal.GetDelegateForFunctionPointer<WatchFunction>(del));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException
                                      or MarshalDirectiveException)
        {
            Log.Warn($"Keyboard text input is unavailable ({e.Message})");
            return null;
        }
    }

    /// <summary>Hands what was typed since the last call to the focused text field.</summary>
    public void Flush(TextInput input)
    {
        _draining.Clear();
        lock (_gate)
        {
            _draining.AddRange(_queue);
            _queue.Clear();
        }
        foreach (var (text, key, modifiers) in _draining)
        {
            if (text != null) input.Type(text);
            else input.Press(key, modifiers);
        }
    }

    private int OnEvent(IntPtr userData, IntPtr e)
    {
        var type = (uint)Marshal.ReadInt32(e, 0);
        if (type == TextInputEvent)
        {
            // SDL_TextInputEvent: type, timestamp, windowID, then up to 32 bytes of zero-ended UTF-8.
            var bytes = new byte[TextSize];
            Marshal.Copy(e + TextOffset, bytes, 0, TextSize);
            var length = Array.IndexOf(bytes, (byte)0);
            Enqueue((Encoding.UTF8.GetString(bytes, 0, length < 0 ? TextSize : length), default, default));
        }
        else if (type == KeyDownEvent)
        {
            // SDL_KeyboardEvent: type, timestamp, windowID, state, repeat, padding, then the keysym (scancode, sym, mod).
            var scancode = Marshal.ReadInt32(e, 16);
            if (!Scancodes.TryGetValue(scancode, out var key)) return 1;
            var mod = (ushort)Marshal.ReadInt16(e, 24);
            var modifiers = KeyModifiers.None;
            if ((mod & ShiftMask) != 0) modifiers |= KeyModifiers.Shift;
            if ((mod & ControlMask) != 0 || (OperatingSystem.IsMacOS() && (mod & CommandMask) != 0)) modifiers |= KeyModifiers.Control;
            Enqueue((null, key, modifiers));
        }
        return 1;
    }

    private void Enqueue((string?, Key, KeyModifiers) item)
    {
        lock (_gate)
        {
            if (_queue.Count < Capacity) _queue.Add(item);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _delWatch(_filterPointer, IntPtr.Zero);
        GC.KeepAlive(_filter);
    }
}
