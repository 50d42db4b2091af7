using SkiaSharp;
using HbBlob = HarfBuzzSharp.Blob;
using HbFace = HarfBuzzSharp.Face;
using HbFont = HarfBuzzSharp.Font;

namespace Engine.MonoGame.Text;

/// <summary>One font file opened for both Skia (drawing) and HarfBuzz (shaping).</summary>
internal sealed class FontFace : IDisposable
{
    private readonly HbBlob _blob;
    private readonly HbFace _face;

    private readonly bool _ownsTypeface;

    private FontFace(SKTypeface typeface, bool ownsTypeface, byte[]? data, int faceIndex, bool embolden, string name)
    {
        Typeface = typeface;
        _ownsTypeface = ownsTypeface;
        Embolden = embolden;
        Name = name;
        _blob = data is { Length: > 0 } ? PinnedBlob(data) : HbBlob.Empty;
        _face = new HbFace(_blob, faceIndex);
        UnitsPerEm = _face.UnitsPerEm > 0 ? _face.UnitsPerEm : Math.Max(typeface.UnitsPerEm, 1);
        HbFont = new HbFont(_face);
        // Shape in font units; results are scaled per draw size, so one font serves every size.
        HbFont.SetScale(UnitsPerEm, UnitsPerEm);
        HbFont.SetFunctionsOpenType();
    }

    /// <summary>
    /// HarfBuzz reads the font bytes in place for as long as the blob lives, so they are pinned until it releases
    /// them (a blob made from a stream keeps no hold on its copy, which the collector may then move or free).
    /// </summary>
    private static HbBlob PinnedBlob(byte[] data)
    {
        var handle = System.Runtime.InteropServices.GCHandle.Alloc(data, System.Runtime.InteropServices.GCHandleType.Pinned);
        return new HbBlob(handle.AddrOfPinnedObject(), data.Length, HarfBuzzSharp.MemoryMode.ReadOnly, () => handle.Free());
    }

    public SKTypeface Typeface { get; }
    public HbFont HbFont { get; }
    public int UnitsPerEm { get; }

    /// <summary>Synthetic bold, used when the bold file is missing and the regular one stands in.</summary>
    public bool Embolden { get; }

    public string Name { get; }

    /// <summary>Opens a font file; a missing or unreadable file logs one line and returns null.</summary>
    public static FontFace? TryLoad(string path, bool embolden)
    {
        try
        {
            if (!File.Exists(path))
            {
                Console.Error.WriteLine($"[text] font file not found: {path}");
                return null;
            }
            var data = File.ReadAllBytes(path);
            var typeface = SKTypeface.FromData(SKData.CreateCopy(data));
            if (typeface == null)
            {
                Console.Error.WriteLine($"[text] font file could not be read: {path}");
                return null;
            }
            return new FontFace(typeface, ownsTypeface: true, data, 0, embolden, Path.GetFileName(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"[text] font file could not be read: {path} ({e.Message})");
            return null;
        }
    }

    /// <summary>Skia's default typeface; its glyph coverage for Persian depends on the system.</summary>
    public static FontFace CreateDefault(bool embolden)
    {
        var typeface = SKTypeface.Default;
        byte[]? data = null;
        int faceIndex;
        using (var stream = typeface.OpenStream(out faceIndex))
        {
            if (stream is { HasLength: true, Length: > 0 })
            {
                data = new byte[stream.Length];
                int read = stream.Read(data, data.Length);
                if (read != data.Length)
                    data = null;
            }
        }
        return new FontFace(typeface, ownsTypeface: false, data, faceIndex, embolden, "default:" + typeface.FamilyName);
    }

    public SKFont CreateSkFont(float sizePx) => new(Typeface, sizePx)
    {
        Edging = SKFontEdging.Antialias,
        Subpixel = true,
        Hinting = SKFontHinting.None,
        LinearMetrics = true,
        Embolden = Embolden,
    };

    public void Dispose()
    {
        HbFont.Dispose();
        _face.Dispose();
        _blob.Dispose();
        if (_ownsTypeface)
            Typeface.Dispose();
    }
}
