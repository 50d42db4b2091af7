using System.Runtime.InteropServices;

namespace Engine.MonoGame;

/// <summary>The SDL library MonoGame loaded, reached directly for what MonoGame does not pass on.</summary>
internal static class SdlLibrary
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    public delegate int EventFilter(IntPtr userData, IntPtr sdlEvent);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    public delegate void WatchFunction(IntPtr filter, IntPtr userData);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    public delegate int WaitEventTimeoutFunction(IntPtr sdlEvent, int milliseconds);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int DisplayBoundsFunction(int displayIndex, out Rect rect);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int WindowDisplayFunction(IntPtr window);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int BordersFunction(IntPtr window, out int top, out int left, out int bottom, out int right);

    [StructLayout(LayoutKind.Sequential)]
    private struct Rect
    {
        public int X, Y, W, H;
    }

    private static readonly Lazy<IntPtr> Handle = new(Load);

    /// <summary>
    /// The room a window of <paramref name="window"/> (an SDL window) can take on its display: the display less its
    /// panels and task bars, less the window's frame; (0, 0) when SDL cannot tell.
    /// </summary>
    public static (int Width, int Height) UsableWindowArea(IntPtr window)
    {
        if (!TryGet("SDL_GetDisplayUsableBounds", out var usablePointer) || !TryGet("SDL_GetDisplayBounds", out var boundsPointer)
            || !TryGet("SDL_GetWindowDisplayIndex", out var displayPointer)) return (0, 0);
        var displayOf = Marshal.GetDelegateForFunctionPointer<WindowDisplayFunction>(displayPointer);
        var display = window == IntPtr.Zero ? 0 : Math.Max(0, displayOf(window));
        if (Marshal.GetDelegateForFunctionPointer<DisplayBoundsFunction>(usablePointer)(display, out var usable) != 0) return (0, 0);
        if (Marshal.GetDelegateForFunctionPointer<DisplayBoundsFunction>(boundsPointer)(display, out var whole) != 0) whole = usable;
        int top = 0, left = 0, bottom = 0, right = 0;
        var framed = window != IntPtr.Zero && TryGet("SDL_GetWindowBordersSize", out var bordersPointer)
            && Marshal.GetDelegateForFunctionPointer<BordersFunction>(bordersPointer)(window, out top, out left, out bottom, out right) == 0
            && top + left + bottom + right > 0;
        // A desktop with panels has a window manager that frames windows; before the window is shown it may not
        // say how thick the frame is, so leave room for a title bar.
        if (!framed && (usable.W < whole.W || usable.H < whole.H)) top = 40;
        return (usable.W - left - right, usable.H - top - bottom);
    }

    /// <summary>The library's handle, for looking up functions; false when it cannot be loaded.</summary>
    public static bool TryLoad(out IntPtr handle)
    {
        handle = Handle.Value;
        return handle != IntPtr.Zero;
    }

    /// <summary>SDL_AddEventWatch and SDL_DelEventWatch: a filter called for each event as SDL queues it.</summary>
    public static bool TryGetEventWatch(out WatchFunction add, out WatchFunction del)
    {
        add = del = null!;
        if (!TryGet("SDL_AddEventWatch", out var addPointer) || !TryGet("SDL_DelEventWatch", out var delPointer)) return false;
        add = Marshal.GetDelegateForFunctionPointer<WatchFunction>(addPointer);
        del = Marshal.GetDelegateForFunctionPointer<WatchFunction>(delPointer);
        return true;
    }

    /// <summary>SDL_WaitEventTimeout: sleeps until an event is queued or the time is up (with a null event it leaves the event queued).</summary>
    public static WaitEventTimeoutFunction? TryGetWaitEventTimeout() =>
        TryGet("SDL_WaitEventTimeout", out var pointer) ? Marshal.GetDelegateForFunctionPointer<WaitEventTimeoutFunction>(pointer) : null;

    private static bool TryGet(string name, out IntPtr export)
    {
        export = IntPtr.Zero;
        try
        {
            return Handle.Value != IntPtr.Zero && NativeLibrary.TryGetExport(Handle.Value, name, out export);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException
                                      or MarshalDirectiveException)
        {
            return false;
        }
    }

    private static IntPtr Load()
    {
        var name = OperatingSystem.IsWindows() ? "SDL2.dll" : OperatingSystem.IsMacOS() ? "libSDL2-2.0.0.dylib" : "libSDL2-2.0.so.0";
        var baseDir = AppContext.BaseDirectory;
        var rid = RuntimeInformation.RuntimeIdentifier;
        string[] candidates =
        [
            Path.Combine(baseDir, "runtimes", rid, "native", name),
            Path.Combine(baseDir, "runtimes", (OperatingSystem.IsWindows() ? "win-" : OperatingSystem.IsMacOS() ? "osx-" : "linux-")
                + RuntimeInformation.ProcessArchitecture.ToString().ToLowerInvariant(), "native", name),
            Path.Combine(baseDir, "runtimes", "osx", "native", name),
            Path.Combine(baseDir, name),
            name,
        ];
        foreach (var candidate in candidates)
            if (NativeLibrary.TryLoad(candidate, out var handle)) return handle;
        return IntPtr.Zero;
    }
}
