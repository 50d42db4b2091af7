using System.Buffers.Binary;
using Engine.Nodes;
using WebRequestManager.Scripts;

namespace Client.Tests.WebRequestManager;

public sealed class ImageCacheTests : IDisposable
{
    private static readonly byte[] Png = HttpTestBed.ShippedPng();
    private readonly HttpTestBed _bed = new(image: Png);

    public void Dispose() => _bed.Dispose();

    private string CacheFolder => Path.Combine(_bed.DataDirectory, "ImageCache");

    private static (int Width, int Height) PngSize => (BinaryPrimitives.ReadInt32BigEndian(Png.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(Png.AsSpan(20)));

    private sealed class Outcome
    {
        public readonly List<Sprite?> Images = new();
        public (string Text, int Code)? Error;
        public bool Done => Images.Count > 0 || Error != null;
    }

    private Outcome Cached(string url, bool wait = true)
    {
        var outcome = new Outcome();
        Http.GetTextureWithCache(url, s => outcome.Images.Add(s), (text, code) => outcome.Error = (text, code));
        if (wait) _bed.RunUntil(() => outcome.Done, url);
        return outcome;
    }

    private string[] FilesUnderDataDirectory() =>
        Directory.Exists(_bed.DataDirectory) ? Directory.GetFiles(_bed.DataDirectory, "*", SearchOption.AllDirectories) : [];

    [Fact]
    public void A_downloaded_picture_is_kept_and_the_next_call_answers_at_once_without_a_request()
    {
        var first = Cached(_bed.Url("image/avatars/7.png"));

        var image = Assert.Single(first.Images)!;
        Assert.Equal(PngSize, (image.Width, image.Height));
        Assert.False(image.IsMissing);
        Assert.Equal(Png, File.ReadAllBytes(image.Path));
        Assert.Equal(CacheFolder, Path.GetDirectoryName(image.Path));

        var second = Cached(_bed.Url("image/avatars/7.png"), wait: false);

        // Called back inside the call, before any frame.
        var again = Assert.Single(second.Images)!;
        Assert.Equal(image.Path, again.Path);
        Assert.Equal(PngSize, (again.Width, again.Height));
        Assert.Single(_bed.Server.Seen);
        Assert.Null(second.Error);
    }

    [Theory]
    [InlineData("image/../../../../escape.png")]
    [InlineData("image/%2e%2e%2f%2e%2e%2fescape.png")]
    [InlineData("image/..%5c..%5cescape.png")]
    [InlineData("image/a.png?name=../../escape.png")]
    [InlineData("image/C:%5cWindows%5cescape.png")]
    [InlineData("image/")]
    public void Whatever_the_address_holds_the_picture_lands_in_the_cache_folder(string path)
    {
        var outcome = Cached(_bed.Url(path));

        Assert.NotNull(Assert.Single(outcome.Images));
        var file = Assert.Single(FilesUnderDataDirectory());
        Assert.Equal(CacheFolder, Path.GetDirectoryName(file));
        Assert.Matches("^[0-9a-f]{64}\\.png$", Path.GetFileName(file));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(_bed.DataDirectory)!, "escape.png", SearchOption.AllDirectories));
    }

    [Fact]
    public void Two_addresses_ending_in_the_same_file_name_keep_apart()
    {
        var a = Cached(_bed.Url("image/shop/1.png"));
        var b = Cached(_bed.Url("image/avatars/1.png"));

        Assert.NotEqual(a.Images[0]!.Path, b.Images[0]!.Path);
        Assert.Equal(2, _bed.Server.Seen.Count);
    }

    [Theory]
    [InlineData("text", 200)]
    [InlineData("status/404", 404)]
    [InlineData("status/500", 500)]
    public void A_reply_that_is_not_a_picture_fails_and_nothing_is_kept(string path, int code)
    {
        var outcome = Cached(_bed.Url(path));

        Assert.Empty(outcome.Images);
        Assert.Equal(code, outcome.Error!.Value.Code);
        if (code == 200) Assert.Equal(Manager.NotPictureText, outcome.Error.Value.Text);
        Assert.Empty(FilesUnderDataDirectory());
        Cached(_bed.Url(path));
        Assert.Equal(2, _bed.Server.Seen.Count);
    }

    // A 5x3 JPEG, as a server may send instead of a PNG.
    private static readonly byte[] Jpeg = Convert.FromBase64String(
        "/9j/4AAQSkZJRgABAQAAAQABAAD/2wBDAAYEBQYFBAYGBQYHBwYIChAKCgkJChQODwwQFxQYGBcUFhYaHSUfGhsjHBYWICwgIyYnKSopGR8tMC0oMCUoKSj/" +
        "2wBDAQcHBwoIChMKChMoGhYaKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCj/wAARCAADAAUDASIAAhEBAxEB/8QAFQAB" +
        "AQAAAAAAAAAAAAAAAAAAAAb/xAAUEAEAAAAAAAAAAAAAAAAAAAAA/8QAFQEBAQAAAAAAAAAAAAAAAAAABgf/xAAUEQEAAAAAAAAAAAAAAAAAAAAA/9oADAMBAAIR" +
        "AxEAPwCLAGlTf//Z");

    [Fact]
    public void A_jpeg_picture_is_accepted_kept_and_read_back_from_the_cache()
    {
        using var bed = new HttpTestBed(image: Jpeg);
        var url = bed.Url("image/photo.jpg");
        var outcome = new Outcome();
        Http.GetTextureWithCache(url, s => outcome.Images.Add(s), (text, code) => outcome.Error = (text, code));
        bed.RunUntil(() => outcome.Done, url);

        Assert.Null(outcome.Error);
        var image = Assert.Single(outcome.Images)!;
        Assert.Equal((5, 3), (image.Width, image.Height));
        Assert.Equal(Jpeg, File.ReadAllBytes(image.Path));

        var again = new Outcome();
        Http.GetTextureWithCache(url, s => again.Images.Add(s), (text, code) => again.Error = (text, code));
        Assert.Equal((5, 3), (again.Images.Single()!.Width, again.Images.Single()!.Height));
        Assert.Single(bed.Server.Seen);
    }

    [Fact]
    public void A_cache_that_cannot_be_written_still_delivers_the_picture_and_downloads_it_again_next_time()
    {
        // A file where the cache folder should be: nothing can be written under it.
        Directory.CreateDirectory(_bed.DataDirectory);
        File.WriteAllText(CacheFolder, "in the way");
        var url = _bed.Url("image/avatars/3.png");

        var first = Cached(url);

        Assert.Null(first.Error);
        var image = Assert.Single(first.Images)!;
        Assert.Equal(PngSize, (image.Width, image.Height));
        Assert.Equal(Png, File.ReadAllBytes(image.Path));
        Cached(url);
        Assert.Equal(2, _bed.Server.Seen.Count);
    }

    [Fact]
    public void A_damaged_cache_file_is_fetched_again_and_replaced()
    {
        var url = _bed.Url("image/back.png");
        var path = Cached(url).Images[0]!.Path;
        File.WriteAllBytes(path, [1, 2, 3]);

        var outcome = Cached(url);

        Assert.Equal(PngSize, (outcome.Images[0]!.Width, outcome.Images[0]!.Height));
        Assert.Equal(Png, File.ReadAllBytes(path));
        Assert.Equal(2, _bed.Server.Seen.Count);
    }

    [Fact]
    public void The_cached_call_needs_an_error_callback()
    {
        var e = Assert.ThrowsAny<ArgumentNullException>(() => Http.GetTextureWithCache(_bed.Url("image/x.png"), _ => { }, null!));

        Assert.Equal("onError", e.ParamName);
        Assert.Equal(0, Http.RequestBehaviour.Pending);
    }

    [Fact]
    public void A_plain_picture_download_always_asks_the_server_and_leaves_the_cache_alone()
    {
        var images = new List<Sprite?>();
        Http.GetTexture(_bed.Url("image/table.png"), images.Add, null);
        Http.GetTexture(_bed.Url("image/table.png"), images.Add, null);
        _bed.Settle();

        Assert.Equal(2, images.Count);
        Assert.All(images, s => Assert.Equal(PngSize, (s!.Width, s.Height)));
        Assert.Equal(2, _bed.Server.Seen.Count);
        Assert.False(Directory.Exists(CacheFolder));
    }

    [Fact]
    public void A_picture_request_hands_the_picture_to_the_default_callbacks_too()
    {
        HttpResponse? seen = null;
        Http.AddDefaultComplete(r => seen = r);
        Http.GetTexture(_bed.Url("image/coin.png"), null, null);
        _bed.Settle();

        Assert.Equal(PngSize, (seen!.Texture!.Width, seen.Texture.Height));
        Assert.Equal(Png, seen.Bytes.ToArray());
    }
}
