/*
 * Calls SDL's clipboard functions through delegates bound to an already loaded library, converting
 * between .NET strings and UTF-8 memory. TryCreate must find the exports before an instance
 * exists, and each direction frees its native buffer with the allocator it came from.
 */
using System.Runtime.InteropServices;
using Engine.UI;

namespace Engine.MonoGame;

/// <summary>The system clipboard through SDL.</summary>
internal sealed class SdlClipboard : IClipboard
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr GetTextFunction();

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int SetTextFunction(IntPtr utf8);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void FreeFunction(IntPtr memory);

    private readonly GetTextFunction _get;
    private readonly SetTextFunction _set;
    private readonly FreeFunction _free;

    private SdlClipboard(GetTextFunction get, SetTextFunction set, FreeFunction free)
    {
        _get = get;
        _set = set;
        _free = free;
    }

    public static SdlClipboard? TryCreate(IntPtr sdl)
    {
        // All three exports are required; if one is missing the result is null, not a clipboard
        // that works halfway.
        if (!NativeLibrary.TryGetExport(sdl, "SDL_GetClipboardText", out var get) ||
            !NativeLibrary.TryGetExport(sdl, "SDL_SetClipboardText", out var set) ||
            !NativeLibrary.TryGetExport(sdl, "SDL_free", out var free)) return null;
        return new SdlClipboard(Marshal.GetDelegateForFunctionPointer<GetTextFunction>(get),
            Marshal.GetDelegateForFunctionPointer<SetTextFunction>(set), Marshal.GetDelegateForFunctionPointer<FreeFunction>(free));
    }

    public string? GetText()
    {
        // SDL hands over a buffer the caller must release with SDL_free, even if the conversion
        // throws.
        var text = _get();
        if (text == IntPtr.Zero) return null;
        try { return Marshal.PtrToStringUTF8(text); }
        finally { _free(text); }
    }

    public void SetText(string text)
    {
        // SDL copies the text, so this buffer can be freed as soon as the call returns.
        var utf8 = Marshal.StringToCoTaskMemUTF8(text);
        try
        {
            // SDL returns zero on success; a failure is logged and not thrown to the caller.
            if (_set(utf8) != 0) Log.Warn("The clipboard could not be set");
        }
        finally { Marshal.FreeCoTaskMem(utf8); }
    }
}
