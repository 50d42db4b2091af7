using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using Engine.Nodes;

namespace WebRequestManager.Scripts;

/// <summary>
/// The downloaded pictures on disk (PNG or JPEG, as downloaded; the backend decodes either). Each is a file named by the SHA-256 of its URL, so the name never depends on
/// what the URL holds: no URL can point the file outside its folder, and two URLs that end alike keep apart.
/// </summary>
internal static class ImageFiles
{
    /// <summary>The image cache, under the data directory.</summary>
    public const string CacheFolder = "ImageCache";
    /// <summary>Pictures fetched without the cache; each download replaces the last one of its URL.</summary>
    public const string DownloadFolder = "ImageDownloads";
    /// <summary>The largest picture side accepted; a bigger header is refused before anything decodes it.</summary>
    public const int MaxSide = 8192;

    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    public static string FileName(string url) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(url))) + ".png";

    public static string PathIn(string dataDirectory, string folder, string url) =>
        Path.Combine(dataDirectory, folder, FileName(url));

    /// <summary>Reads the picture size from a PNG header (signature, then the IHDR chunk) or a JPEG frame header.</summary>
    public static bool TryReadSize(ReadOnlySpan<byte> data, out int width, out int height)
    {
        width = height = 0;
        if (data.Length >= 24 && data[..8].SequenceEqual(Signature) && data[12..16].SequenceEqual("IHDR"u8))
        {
            width = BinaryPrimitives.ReadInt32BigEndian(data[16..]);
            height = BinaryPrimitives.ReadInt32BigEndian(data[20..]);
        }
        else if (!TryReadJpegSize(data, out width, out height)) return false;
        return width is > 0 and <= MaxSide && height is > 0 and <= MaxSide;
    }

    /// <summary>Walks the JPEG markers up to the first start-of-frame, which holds the height and width.</summary>
    private static bool TryReadJpegSize(ReadOnlySpan<byte> data, out int width, out int height)
    {
        width = height = 0;
        if (data.Length < 4 || data[0] != 0xFF || data[1] != 0xD8) return false;
        var at = 2;
        while (at + 4 <= data.Length)
        {
            if (data[at] != 0xFF) return false;
            var marker = data[at + 1];
            if (marker == 0xFF) { at++; continue; }
            if (marker is 0x01 or >= 0xD0 and <= 0xD7) { at += 2; continue; }
            var length = BinaryPrimitives.ReadUInt16BigEndian(data[(at + 2)..]);
            if (length < 2) return false;
            var isFrame = marker is >= 0xC0 and <= 0xCF and not (0xC4 or 0xC8 or 0xCC);
            if (isFrame)
            {
                if (length < 7 || at + 9 > data.Length) return false;
                height = BinaryPrimitives.ReadUInt16BigEndian(data[(at + 5)..]);
                width = BinaryPrimitives.ReadUInt16BigEndian(data[(at + 7)..]);
                return true;
            }
            if (marker is 0xD9 or 0xDA) return false;
            at += 2 + length;
        }
        return false;
    }

    /// <summary>The picture stored at <paramref name="path"/>, or null when it is missing, unreadable or not a PNG or JPEG.</summary>
    public static Sprite? TryOpen(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            // A JPEG's frame header may follow long metadata blocks.
            var header = new byte[64 * 1024];
            using var f = File.OpenRead(path);
            var read = f.ReadAtLeast(header, header.Length, throwOnEndOfStream: false);
            return TryReadSize(header.AsSpan(0, read), out var w, out var h) ? new Sprite(path, w, h) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Writes the bytes whole or not at all: to a private file beside the target, then moved over it.</summary>
    public static void WriteAtomically(string path, byte[] data)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var temp = path + "." + Guid.NewGuid().ToString("N") + ".part";
        try
        {
            File.WriteAllBytes(temp, data);
            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// Keeps a downloaded picture: at <paramref name="path"/>, or, when that cannot be written, in a private file under
    /// the system's temporary folder, so the picture still shows. Null when neither can be written.
    /// </summary>
    public static string? Keep(string path, byte[] data)
    {
        try
        {
            WriteAtomically(path, data);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Warn($"A downloaded picture could not be kept in {Path.GetDirectoryName(path)} ({e.Message}); it is fetched again next time");
        }
        var fallback = Path.Combine(System.IO.Path.GetTempPath(), "hokm-images-" + Environment.UserName, Path.GetFileName(path));
        try
        {
            WriteAtomically(fallback, data);
            return fallback;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Error($"A downloaded picture could not be written anywhere ({e.Message})");
            return null;
        }
    }

    public static void TryDelete(string path)
    {
        try { File.Delete(path); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
