using Engine.Nodes;
using Microsoft.Xna.Framework.Graphics;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace Engine.MonoGame;

/// <summary>
/// Loads the pictures sprites name: decodes them on worker threads, packs small ones onto shared atlas pages and
/// uploads the rest as textures of their own (with mipmaps). A missing or broken picture gets a placeholder handle.
/// </summary>
internal sealed class PictureLoader : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly PictureAtlas? _atlas;
    private readonly List<Texture2D> _pictures = new();
    private readonly List<Sprite> _pending = new();
    private (Sprite[] Sprites, PreparedPicture[] Prepared, Task Work)? _prefetch;

    public PictureLoader(GraphicsDevice device, bool packPictures)
    {
        _device = device;
        if (packPictures) _atlas = new PictureAtlas(device);
    }

    public int AtlasPageCount => _atlas?.PageCount ?? 0;

    /// <summary>
    /// The sprite's uploaded picture. A picture not seen before loads together with every other picture the active
    /// nodes under <paramref name="roots"/> need, decoded in parallel.
    /// </summary>
    public PictureHandle? Get(Sprite sprite, IReadOnlyList<Node> roots)
    {
        if (TryGetPicture(sprite, out var ready)) return ready;
        CollectPending(roots);
        if (!_pending.Contains(sprite)) _pending.Add(sprite);
        LoadPending();
        TryGetPicture(sprite, out ready);
        return ready;
    }

    private bool TryGetPicture(Sprite sprite, out PictureHandle? picture)
    {
        picture = null;
        if (sprite.BackendHandle is not PictureHandle handle || handle.Device != _device) return false;
        if (handle.Texture is { IsDisposed: true }) return false;
        picture = handle;
        return true;
    }

    private void CollectPending(IReadOnlyList<Node> nodes)
    {
        for (var i = 0; i < nodes.Count; i++)
        {
            var node = nodes[i];
            if (!node.ActiveSelf || node.IsDestroyed) continue;
            var components = node.Components;
            for (var c = 0; c < components.Count; c++)
                if (components[c] is Image { Sprite: { } sprite } && !TryGetPicture(sprite, out _) && !_pending.Contains(sprite))
                    _pending.Add(sprite);
            CollectPending(node.Children);
        }
    }

    /// <summary>
    /// Starts decoding, on worker threads, the pictures the active nodes under <paramref name="roots"/> show, so the
    /// first frame that draws them finds them ready to upload.
    /// </summary>
    public void Prefetch(IReadOnlyList<Node> roots)
    {
        if (_prefetch != null) return;
        CollectPending(roots);
        var sprites = _pending.ToArray();
        _pending.Clear();
        if (sprites.Length == 0) return;
        var prepared = new PreparedPicture[sprites.Length];
        _prefetch = (sprites, prepared, Task.Run(() => Parallel.For(0, sprites.Length, i => prepared[i] = Prepare(sprites[i]))));
    }

    private void LoadPending()
    {
        StartupTrace.Mark("pictures-decode");
        var count = _pending.Count;
        var prepared = new PreparedPicture[count];
        var sprites = _pending.ToArray();
        _pending.Clear();
        var fresh = new List<int>(count);
        if (_prefetch is var (early, earlyPrepared, work))
        {
            // Take what the prefetch made (waiting for it to finish), and anything else it decoded for later frames.
            _prefetch = null;
            work.GetAwaiter().GetResult();
            for (var i = 0; i < count; i++)
            {
                var at = Array.IndexOf(early, sprites[i]);
                if (at >= 0) prepared[i] = earlyPrepared[at];
                else fresh.Add(i);
            }
            var extra = early.Where((sprite, i) => !TryGetPicture(sprite, out _) && Array.IndexOf(sprites, sprite) < 0).ToArray();
            if (extra.Length > 0)
            {
                sprites = [.. sprites, .. extra];
                prepared = [.. prepared, .. extra.Select(sprite => earlyPrepared[Array.IndexOf(early, sprite)])];
                count = sprites.Length;
            }
        }
        else
        {
            for (var i = 0; i < count; i++) fresh.Add(i);
        }
        Parallel.For(0, fresh.Count, j => prepared[fresh[j]] = Prepare(sprites[fresh[j]]));
        StartupTrace.Mark("pictures-upload");
        // Taller pictures first, so shelves fill with pictures of one size.
        var order = new int[count];
        for (var i = 0; i < count; i++) order[i] = i;
        Array.Sort(order, (a, b) => prepared[b].Height.CompareTo(prepared[a].Height) is var c && c != 0 ? c : a.CompareTo(b));
        foreach (var i in order) sprites[i].BackendHandle = Upload(sprites[i], prepared[i]);
        _atlas?.Flush();
        StartupTrace.Mark("pictures-ready");
    }

    /// <summary>Decodes a picture and builds its atlas cell or, for a big one, its own mipmap chain (on a worker thread).</summary>
    private PreparedPicture Prepare(Sprite sprite)
    {
        if (sprite.IsMissing) return default;
        try
        {
            var packs = _atlas != null && Math.Max(sprite.Width, sprite.Height) <= NodeRenderer.MaxPackedSide;
            var image = ImageDecoder.Decode(sprite.Path, mipmaps: !packs);
            if (!packs) return new PreparedPicture(image, null, null);
            var cell = _atlas!.BuildCell(image);
            return cell == null
                ? new PreparedPicture(new DecodedImage(image.Width, image.Height, ImageDecoder.BuildMipChain(image.Levels[0], image.Width, image.Height)), null, null)
                : new PreparedPicture(image, cell, null);
        }
        catch (Exception e)
        {
            return new PreparedPicture(null, null, e);
        }
    }

    private PictureHandle Upload(Sprite sprite, in PreparedPicture prepared)
    {
        if (sprite.IsMissing)
        {
            Log.Warn($"Picture {sprite} is missing; drawing a placeholder");
            return new PictureHandle(_device, null, default);
        }
        if (prepared.Image is not { } decoded)
        {
            Log.Error($"Picture {sprite} could not be decoded ({prepared.Error?.Message}); drawing a placeholder");
            return new PictureHandle(_device, null, default);
        }
        if (prepared.Cell is { } cell)
        {
            if (_atlas!.TryAdd(cell, decoded.Width, decoded.Height, out var page, out var source))
                return new PictureHandle(_device, page, source);
            // Every page is full: this one keeps a texture of its own.
            decoded = new DecodedImage(decoded.Width, decoded.Height, ImageDecoder.BuildMipChain(decoded.Levels[0], decoded.Width, decoded.Height));
        }
        var texture = new Texture2D(_device, decoded.Width, decoded.Height, decoded.Levels.Length > 1, SurfaceFormat.Color);
        for (var level = 0; level < decoded.Levels.Length && level < texture.LevelCount; level++)
        {
            var data = decoded.Levels[level];
            texture.SetData(level, null, data, 0, data.Length);
        }
        _pictures.Add(texture);
        return new PictureHandle(_device, texture, new XnaRectangle(0, 0, decoded.Width, decoded.Height));
    }

    private readonly record struct PreparedPicture(DecodedImage? Image, byte[][]? Cell, Exception? Error)
    {
        public int Height => Image?.Height ?? 0;
    }

    public void Dispose()
    {
        // Decoding that was started ahead only reads files; let it end before the atlas goes.
        if (_prefetch is var (_, _, work)) work.Wait();
        _prefetch = null;
        foreach (var t in _pictures) t.Dispose();
        _pictures.Clear();
        _atlas?.Dispose();
    }
}
