/*
 * Checks the sound player and the mipmap builder on small inputs the tests make themselves. Wav
 * writes a short tone that the player loads from a temp folder, and the sound test accepts two
 * outcomes, depending on whether the machine offers an audio device. The picture test hands raw
 * four-byte pixels straight to ImageDecoder.
 */
using System.Text;
using Engine;
using Engine.MonoGame;

namespace Backend.Tests;

public class AudioAndImageTests
{
    /// <summary>
    /// The result is log2 of the rate, clamped to -1..1: 1.6 gives 0.678, while 4 would give 2 and
    /// is cut to 1. Zero, negative and NaN rates give 0.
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
    public void WavClipsPlayOnceOrLoopAndBadFilesAreRefused()
    {
        var dir = Directory.CreateTempSubdirectory("backend-audio");
        var wav = Path.Combine(dir.FullName, "tick.wav");
        var broken = Path.Combine(dir.FullName, "broken.wav");
        File.WriteAllBytes(wav, Wav(0.05));
        File.WriteAllText(broken, "not a sound");
        var lines = new List<string>();
        using var sink = Log.AddSink(lines.Add);
        // Created after the sink, so what the player logs while starting is caught in lines too.
        using var player = new MonoGameAudioPlayer();

        var clip = player.Load("Tick", wav);
        var missing = player.Load("Missing", Path.Combine(dir.FullName, "missing.wav"));
        var bad = player.Load("Broken", broken);
        Assert.NotNull(clip);
        player.Play(clip, 0.5f, 1.3f, loop: false);
        player.Play(clip, 0.5f, 1f, loop: true);
        player.Play(clip, 0.8f, 1.2f, loop: true); // the same loop again only changes its volume and pitch

        Assert.Null(missing);
        Assert.Single(lines, l => l.Contains("Sound Missing"));
        if (player.IsAvailable)
        {
            Assert.Null(bad);
            Assert.Single(lines, l => l.Contains("Sound Broken"));
            Assert.Equal(1, player.LoopCount);
        }
        else
        {
            // No device (tests normally run with ALSOFT_DRIVERS=null, which gives one): silent, said once.
            Assert.Single(lines, l => l.Contains("runs silent"));
            Assert.Equal(0, player.LoopCount);
        }
        dir.Delete(true);
    }

    private static byte[] Wav(double seconds)
    {
        const int rate = 22050;
        // 0.05 s at 22050 Hz is 1102.5, cut to 1102 samples: 2204 data bytes and a RIFF size of 36
        // + 2204 = 2240.
        var samples = (int)(rate * seconds);
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms, Encoding.ASCII);
        w.Write("RIFF"u8); w.Write(36 + samples * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(samples * 2);
        for (var i = 0; i < samples; i++) w.Write((short)(Math.Sin(i * 2 * Math.PI * 440 / rate) * 8000));
        w.Flush();
        return ms.ToArray();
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

        // Sides halve rounding down but stay at least 1: 5x3, 2x1, 1x1.
        Assert.Equal([w * h * 4, 2 * 1 * 4, 1 * 1 * 4], chain.Select(l => l.Length));
        // The first 2x2 block has two white and two transparent pixels: 510 / 4 = 127.5, rounded
        // up to 128 in all four channels.
        Assert.Equal([128, 128, 128, 128], chain[1][..4]);
        // The longer side decides: 280, 140, 70, 35, 17, 8, 4, 2, 1 makes nine levels.
        Assert.Equal(9, ImageDecoder.LevelCount(200, 280));
    }
}
