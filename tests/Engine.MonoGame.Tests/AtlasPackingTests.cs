/*
 * Checks the atlas arithmetic without a graphics device. The packer tests place many rectangles
 * and verify the slots they get back: cells on the page, on the grid, clear of each other and with
 * padding around the picture. The last test builds the texels of one padded cell and compares
 * every mip level with the picture's own mip chain.
 */
using Engine.MonoGame;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace Engine.MonoGame.Tests;

public class AtlasPackingTests
{
    public static TheoryData<string, int, int[]> Mixes => new()
    {
        // name, random seed, sizes to draw from (w0, h0, w1, h1, ...)
        { "a deck and its backs", 1, [200, 280] },
        { "cards, avatars and icons", 2, [200, 280, 160, 160, 96, 96, 128, 128, 320, 200] },
        { "odd sizes", 3, [1, 1, 7, 300, 301, 13, 45, 45, 511, 3, 3, 511] },
        { "some too big for a page", 4, [200, 280, 2040, 16, 4000, 10] },
    };

    [Theory]
    [MemberData(nameof(Mixes))]
    public void CellsNeverOverlapStayOnTheirPageAlignedAndKeepThePaddingAroundEachPicture(string name, int seed, int[] sizes)
    {
        var packer = new AtlasPacker(pageSize: 2048, padding: 8, alignment: 16, maxPages: 3);
        var random = new Random(seed);
        var placed = new List<AtlasSlot>();
        var refused = 0;
        for (var i = 0; i < 400; i++)
        {
            // Picks a width and height pair, not a single number: ten entries make five pairs, and
            // pick 1 reads entries 2 and 3.
            var pick = random.Next(sizes.Length / 2);
            var (w, h) = (sizes[2 * pick], sizes[2 * pick + 1]);
            if (!packer.TryPlace(w, h, out var slot))
            {
                refused++;
                continue;
            }
            Assert.Equal((w, h), (slot.Entry.Width, slot.Entry.Height));
            var page = new XnaRectangle(0, 0, 2048, 2048);
            Assert.True(page.Contains(slot.Cell), $"{name}: cell {slot.Cell} leaves the page");
            Assert.True(slot.Cell.X % 16 == 0 && slot.Cell.Y % 16 == 0 && slot.Cell.Width % 16 == 0 && slot.Cell.Height % 16 == 0,
                $"{name}: cell {slot.Cell} is off the 16-texel grid");
            // Shrinking the cell by the padding on all four sides leaves the area the picture may
            // occupy; Inflate changes this copy, not the slot.
            var inner = slot.Cell;
            inner.Inflate(-8, -8);
            Assert.True(inner.Contains(slot.Entry), $"{name}: picture {slot.Entry} is closer than 8 texels to its cell's edge {slot.Cell}");
            // Cells on different pages may share coordinates, so only those on the same page are
            // compared.
            foreach (var other in placed)
                Assert.False(other.Page == slot.Page && other.Cell.Intersects(slot.Cell), $"{name}: {slot.Cell} overlaps {other.Cell}");
            placed.Add(slot);
        }

        Assert.InRange(packer.PageCount, 1, 3);
        Assert.NotEmpty(placed);
        // Only full pages or pictures bigger than a page turn anything away.
        if (refused > 0) Assert.True(packer.PageCount == 3 || sizes.Any(s => s > 2048 - 16), $"{name}: refused {refused} with room left");
    }

    [Fact]
    public void AWholeDeckWithTwoBacksSharesOnePage()
    {
        // Uses the packer's default settings, so changing those can break this test. With
        // 2048-texel pages, padding 8 and alignment 16, a 200x280 card needs at least a 224x304
        // cell: nine across and six down is exactly 54, with no room to spare.
        var packer = new AtlasPacker();

        for (var i = 0; i < 54; i++)
        {
            Assert.True(packer.TryPlace(200, 280, out var slot));
            Assert.Equal(0, slot.Page);
        }
    }

    [Fact]
    public void EveryCellLevelAgreesWithThePicturesOwnMipmapsInsideAndRepeatsItsEdgesOutside()
    {
        // An 8x8 picture of distinct texels, 4 texels of padding in a 16x16 cell, three levels.
        const int w = 8, h = 8, pad = 4, cell = 16;
        var pixels = new byte[w * h * 4];
        // Neighbouring bytes differ (0, 37, 74, 111 for the first texel), so a copy shifted by a
        // texel or a channel is noticed.
        for (var i = 0; i < pixels.Length; i++) pixels[i] = (byte)(i * 37 % 251);
        var own = ImageDecoder.BuildMipChain(pixels, w, h);

        var levels = AtlasCell.Build(pixels, w, h, cell, cell, pad, levels: 3);

        for (var k = 0; k < 3; k++)
        {
            // Cell, padding and picture halve together: 16, 4, 8, then 8, 2, 4, then 4, 1, 2. The
            // picture is square, so pw serves for both axes.
            int side = cell >> k, p = pad >> k, pw = w >> k;
            Assert.Equal(side * side * 4, levels[k].Length);
            for (var y = 0; y < side; y++)
            for (var x = 0; x < side; x++)
            {
                // Clamping maps padding to the nearest edge texel: at level 0, x = 0 gives column
                // 0 and x = 15 gives column 7.
                var sx = Math.Clamp(x - p, 0, pw - 1);
                var sy = Math.Clamp(y - p, 0, pw - 1);
                Assert.Equal(own[k].AsSpan((sy * pw + sx) * 4, 4).ToArray(), levels[k].AsSpan((y * side + x) * 4, 4).ToArray());
            }
        }
    }
}
