/*
 * Checks that text shaping does not depend on managed memory that the garbage collector may move
 * or free. One label is measured, then measured again after each of five forced collections, and
 * the width must match exactly.
 */
using Engine.MonoGame.Text;

namespace Engine.MonoGame.Tests;

public class ShapingSurvivesCollectionTests
{
    [Fact]
    public void Shaping_gives_the_same_layout_after_full_garbage_collections()
    {
        var fonts = Path.Combine(FindRepo(), "assets", "fonts");
        using var text = new TextRasterizer(Path.Combine(fonts, "Vazirmatn-Regular.ttf"), Path.Combine(fonts, "Vazirmatn-Bold.ttf"));
        var style = new TextStyle(20f);
        // Mixes Latin, digits and Persian, so several runs are shaped in both directions.
        const string label = "Round 3 • امتیاز 12 سکه";
        var before = text.Rasterize(label, style).Width;
        for (var i = 0; i < 5; i++)
        {
            GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
            // Lets finalizers finish, so whatever they release is gone before the next
            // measurement.
            GC.WaitForPendingFinalizers();
            // Fresh allocations land where freed memory was.
            var junk = Enumerable.Range(0, 8).Select(_ => new byte[130_000]).ToList();
            // Overwrites the new arrays with a non-zero pattern, so a stale pointer into them
            // would read garbage rather than plausible zeros.
            junk.ForEach(b => Array.Fill(b, (byte)0xAB));
            Assert.Equal(before, text.Rasterize(label, style).Width);
        }
    }

    private static string FindRepo()
    {
        // Climbs from the test binaries towards the drive root, where Parent is null and the loop
        // ends in the exception.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Hokm.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("repository root not found");
    }
}
