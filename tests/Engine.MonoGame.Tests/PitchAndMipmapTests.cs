/*
 * Checks two pure calculations that need no device: playback rate to octaves, and the building of
 * a mipmap chain.
 */
using Engine.MonoGame;

namespace Engine.MonoGame.Tests;

public class PitchAndMipmapTests
{
    /// <summary>
    /// Octaves are the base-2 logarithm of the rate, held to -1..1: 4 would be 2 and becomes 1.
    /// Zero, negative and NaN rates give 0, normal pitch.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(2f, 1f)]
    [InlineData(0.5f, -1f)]
    [InlineData(1.6f, 0.678072f)]
    [InlineData(0.7f, -0.514573f)]
    [InlineData(4f, 1f)]
    [InlineData(0.1f, -1f)]
    [InlineData(0f, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void PlaybackRateBecomesOctavesWithinTheMixersRange(float rate, float octaves)
    {
        Assert.Equal(octaves, MonoGameAudioPlayer.ToOctaves(rate), 4);
    }

    [Fact]
    public void MipmapsHalveDownToOnePixelAveragingPremultipliedBlocks()
    {
        // A 5x3 picture: opaque white and fully transparent columns in turn.
        const int w = 5, h = 3;
        var level0 = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x += 2)
            Array.Fill(level0, (byte)255, (y * w + x) * 4, 4);

        var chain = ImageDecoder.BuildMipChain(level0, w, h);

        Assert.Equal([w * h * 4, 2 * 1 * 4, 1 * 1 * 4], chain.Select(l => l.Length));
        // The first 2 x 2 block has two white and two clear pixels: 510 / 4 = 127.5, rounded up to
        // 128.
        Assert.Equal([128, 128, 128, 128], chain[1][..4]);
        // The longer side decides: 280, 140, 70, 35, 17, 8, 4, 2, 1.
        Assert.Equal(9, ImageDecoder.LevelCount(200, 280));
    }
}
