/*
 * Finds the font files by walking up from the test output folder to the one holding Hokm.slnx,
 * then serves their paths and one lazily built rasterizer that the tests share.
 */
using Engine.MonoGame.Text;

namespace Engine.MonoGame.Tests.Text;

internal static class TestFonts
{
    private static readonly Lazy<string> FontDir = new(() =>
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            // The solution file marks the root, so the depth of the output folder does not matter.
            if (File.Exists(Path.Combine(dir.FullName, "Hokm.slnx")))
                return Path.Combine(dir.FullName, "assets", "fonts");
        }
        throw new InvalidOperationException("Hokm.slnx not found above " + AppContext.BaseDirectory);
    });

    private static readonly Lazy<TextRasterizer> Shared = new(Create);

    public static string Regular => Path.Combine(FontDir.Value, "Vazirmatn-Regular.ttf");
    public static string Bold => Path.Combine(FontDir.Value, "Vazirmatn-Bold.ttf");

    /// <summary>One rasterizer for the whole run; it is thread-safe and never disposed.</summary>
    public static TextRasterizer Rasterizer => Shared.Value;

    public static TextRasterizer Create() => new(Regular, Bold);
}
