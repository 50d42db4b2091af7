using System.Buffers.Binary;
using System.Text.Json;
using Engine.Nodes;

namespace Engine.Assets;

/// <summary>
/// Reads the files under the assets folder: pictures (size read from the PNG header, pixels decoded by the backend)
/// and designer data as JSON. A missing or broken file logs one line and yields a safe default.
/// </summary>
public sealed class AssetStore
{
    public static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);

    public AssetStore(string root) => Root = root;

    public string Root { get; }

    public string PathOf(string relative) => Path.Combine(Root, relative);

    /// <summary>The assets folder beside the executable, else the nearest one up the directory tree.</summary>
    public static string FindRoot(string? start = null)
    {
        var dir = new DirectoryInfo(start ?? AppContext.BaseDirectory);
        for (var d = dir; d != null; d = d.Parent)
        {
            var candidate = Path.Combine(d.FullName, "assets");
            if (Directory.Exists(Path.Combine(candidate, "fonts"))) return candidate;
        }
        Log.Error($"No assets folder found above {dir.FullName}; pictures and data will be missing");
        return Path.Combine(dir.FullName, "assets");
    }

    public Sprite LoadSprite(string relative)
    {
        if (_sprites.TryGetValue(relative, out var cached)) return cached;
        var path = PathOf(relative);
        Sprite sprite;
        try
        {
            Span<byte> header = stackalloc byte[24];
            using (var f = File.OpenRead(path))
            {
                if (f.Read(header) < 24 || header[1] != (byte)'P' || header[2] != (byte)'N' || header[3] != (byte)'G')
                    throw new InvalidDataException("not a PNG file");
            }
            var w = BinaryPrimitives.ReadInt32BigEndian(header[16..]);
            var h = BinaryPrimitives.ReadInt32BigEndian(header[20..]);
            sprite = new Sprite(path, w, h);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Error($"Picture {relative} could not be read ({e.Message}); a placeholder is shown");
            sprite = new Sprite(path, 64, 64) { IsMissing = true };
        }
        _sprites[relative] = sprite;
        return sprite;
    }

    /// <summary>Reads a JSON data file; on a missing or broken file logs it and returns <paramref name="fallback"/>.</summary>
    public T LoadJson<T>(string relative, Func<T> fallback)
    {
        var path = PathOf(relative);
        try
        {
            var value = JsonSerializer.Deserialize<T>(File.ReadAllText(path), JsonOptions);
            if (value != null) return value;
            Log.Error($"Data file {relative} is empty; using built-in defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            Log.Error($"Data file {relative} could not be read ({e.Message}); using built-in defaults");
        }
        return fallback();
    }
}
