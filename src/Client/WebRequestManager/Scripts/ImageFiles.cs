using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using Engine.Nodes;

namespace WebRequestManager.Scripts;

/// <summary>
/// The downloaded pictures on disk. Each is a PNG file named by the SHA-256 of its URL, so the name never depends on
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

    /// <summary>Reads the picture size from a PNG header (signature, then the IHDR chunk).</summary>
    public static bool TryReadSize(ReadOnlySpan<byte> data, out int width, out int height)
    {
        width = height = 0;
        if (data.Length < 24 || !data[..8].SequenceEqual(Signature) || !data[12..16].SequenceEqual("IHDR"u8)) return false;
        width = BinaryPrimitives.ReadInt32BigEndian(data[16..]);
        height = BinaryPrimitives.ReadInt32BigEndian(data[20..]);
        return width is > 0 and <= MaxSide && height is > 0 and <= MaxSide;
    }

    /// <summary>The picture stored at <paramref name="path"/>, or null when it is missing, unreadable or not a PNG.</summary>
    public static Sprite? TryOpen(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            Span<byte> header = stackalloc byte[24];
            using var f = File.OpenRead(path);
            f.ReadAtLeast(header, header.Length, throwOnEndOfStream: false);
            return TryReadSize(header, out var w, out var h) ? new Sprite(path, w, h) : null;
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

    public static void TryDelete(string path)
    {
        try { File.Delete(path); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
