/*
 * Tests AssetStore on a temporary folder: images load as sprites sized from the file header, JSON
 * loads into objects, and anything missing or broken yields a substitute plus one error line.
 * Write puts a file where the store will look for it, and LogCapture collects what is logged
 * meanwhile. Each test gets its own folder and capture, both released in Dispose. The shared xUnit
 * collection keeps these tests from running in parallel with others in it, since the log is
 * captured globally.
 */
using System.Buffers.Binary;
using Engine.Assets;

namespace Engine.Tests;

[Collection(GlobalStateCollection.Name)]
public class AssetStoreTests : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly LogCapture _log = new();
    private readonly AssetStore _assets;

    public AssetStoreTests() => _assets = new AssetStore(_dir.Path);

    public void Dispose()
    {
        _log.Dispose();
        _dir.Dispose();
    }

    /// <summary>The start of a PNG: signature and IHDR chunk (8-bit RGBA).</summary>
    private static byte[] PngHeader(int width, int height)
    {
        // 8 bytes of signature, then 25 for the chunk: 4 length, 4 type, 13 data and 4 checksum.
        // The checksum is left at zero.
        var bytes = new byte[8 + 25];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A }.CopyTo(bytes, 0);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(8), 13);
        "IHDR"u8.CopyTo(bytes.AsSpan(12));
        // PNG stores numbers big-endian. Width starts at 16, after the signature (8), length (4)
        // and type (4); height follows at 20.
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), height);
        bytes[24] = 8;
        bytes[25] = 6;
        return bytes;
    }

    private void Write(string relative, byte[] bytes)
    {
        var path = _assets.PathOf(relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(37, 21)]
    [InlineData(1280, 720)]
    public void A_picture_s_size_comes_from_its_header(int width, int height)
    {
        Write("images/cards/ace.png", PngHeader(width, height));

        var sprite = _assets.LoadSprite("images/cards/ace.png");

        Assert.Equal((width, height), (sprite.Width, sprite.Height));
        Assert.False(sprite.IsMissing);
        Assert.Equal(_assets.PathOf("images/cards/ace.png"), sprite.Path);
        // A second load returns the same object, so sprites are cached by path.
        Assert.Same(sprite, _assets.LoadSprite("images/cards/ace.png"));
        Assert.Empty(_log.Lines);
    }

    [Theory]
    [InlineData("images/missing.png", null)]
    [InlineData("images/text.png", "not a picture at all, just some text")]
    [InlineData("images/short.png", "\u0089PNG")]
    public void A_missing_or_unreadable_picture_gives_a_placeholder_and_one_log_line(string relative, string? content)
    {
        if (content != null) Write(relative, System.Text.Encoding.Latin1.GetBytes(content));

        var sprite = _assets.LoadSprite(relative);
        // Loaded twice on purpose: the failure is remembered too, so the single log line below
        // holds for both calls.
        _assets.LoadSprite(relative);

        Assert.True(sprite.IsMissing);
        Assert.True(sprite.Width > 0 && sprite.Height > 0);
        var line = Assert.Single(_log.Lines);
        Assert.Contains(" ERROR ", line);
        Assert.Contains(relative, line);
    }

    private sealed class Rules
    {
        public int Target { get; set; }
        public string Name { get; set; } = "";
        /// <summary>
        /// A field, not a property, so the JSON test also shows that public fields are filled.
        /// </summary>
        public int[] Seats = [];
    }

    [Fact]
    public void Data_files_read_with_any_name_case_comments_and_trailing_commas()
    {
        Write("data/rules.json", System.Text.Encoding.UTF8.GetBytes("""
            {
              // the winning score
              "TARGET": 7,
              "name": "حکم",
              "seats": [0, 1, 2, 3,],
            }
            """));

        var rules = _assets.LoadJson("data/rules.json", () => new Rules());

        Assert.Equal((7, "حکم"), (rules.Target, rules.Name));
        Assert.Equal([0, 1, 2, 3], rules.Seats);
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// In order: no file at all, cut-off JSON, a value of the wrong type, valid JSON that yields no
    /// object, and an empty file.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{ \"target\": ")]
    [InlineData("{ \"target\": \"seven\" }")]
    [InlineData("null")]
    [InlineData("")]
    public void A_missing_or_broken_data_file_gives_the_fallback_and_one_log_line(string? content)
    {
        if (content != null) Write("data/rules.json", System.Text.Encoding.UTF8.GetBytes(content));

        // 11 differs from the default of 0, so a plain new Rules cannot pass for the fallback.
        var rules = _assets.LoadJson("data/rules.json", () => new Rules { Target = 11 });

        Assert.Equal(11, rules.Target);
        var line = Assert.Single(_log.Lines);
        Assert.Contains(" ERROR ", line);
        Assert.Contains("data/rules.json", line);
    }

    [Fact]
    public void The_assets_folder_is_found_up_the_tree_by_its_fonts_folder()
    {
        Directory.CreateDirectory(_dir.File("assets/fonts"));
        var deep = Directory.CreateDirectory(_dir.File("bin/Debug/net10.0")).FullName;

        // The search starts three levels down in net10.0 and climbs until a folder has
        // assets/fonts beneath it; the result is assets, not fonts.
        Assert.Equal(_dir.File("assets"), AssetStore.FindRoot(deep));
        Assert.Empty(_log.Lines);
    }
}
