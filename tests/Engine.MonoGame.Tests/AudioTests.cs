/*
 * Plays generated WAV files through the audio player and checks what reaches the output. The
 * fixture is built before either test and redirects OpenAL Soft to a file inside a temp folder,
 * which both tests also use for their input clips. The pitch test then polls that file, finds the
 * loud stretch and counts zero crossings to get a frequency. The other test works with or without
 * an audio device, so it reads the log and the loop count instead.
 */
using System.Runtime.InteropServices;
using System.Text;
using Engine;
using Engine.MonoGame;

namespace Engine.MonoGame.Tests;

/// <summary>
/// Points OpenAL Soft at its WAV writer before anything in this process opens the audio device, so a test can
/// hear what was played. Environment changes made through .NET stay in .NET on Unix, hence the C library call.
/// </summary>
public sealed class WaveOutput : IDisposable
{
    public WaveOutput()
    {
        // The properties Directory and File hide the System.IO types of the same names in this
        // class, so the static calls are written out in full.
        Directory = System.IO.Directory.CreateTempSubdirectory("backend-wave");
        File = Path.Combine(Directory.FullName, "out.wav");
        if (!OperatingSystem.IsLinux()) return;
        var conf = Path.Combine(Directory.FullName, "alsoft.conf");
        System.IO.File.WriteAllText(conf,
            $"[general]\ndrivers = wave\nchannels = mono\nsample-type = int16\nfrequency = {Rate}\n[wave]\nfile = {File}\n");
        // setenv returns 0 on success, so Active is true only when both variables took; on other
        // systems it keeps its default of false.
        Active = setenv("ALSOFT_CONF", conf, 1) == 0 && setenv("ALSOFT_DRIVERS", "wave", 1) == 0;
    }

    public const int Rate = 44100;
    public DirectoryInfo Directory { get; }
    public string File { get; }
    public bool Active { get; }

    [DllImport("libc", SetLastError = true)]
    private static extern int setenv(string name, string value, int overwrite);

    public void Dispose()
    {
        // A folder that cannot be removed because of an IOException does not fail the run.
        try { Directory.Delete(true); } catch (IOException) { }
    }
}

public class AudioTests(WaveOutput wave) : IClassFixture<WaveOutput>
{
    [Fact]
    public void APlayedClipComesOutAtThePitchAskedFor()
    {
        if (!wave.Active) return; // only OpenAL Soft on Linux can be redirected like this
        var path = Path.Combine(wave.Directory.FullName, "a440.wav");
        File.WriteAllBytes(path, Wav(0.5, 440));
        using var player = new MonoGameAudioPlayer();
        var clip = player.Load("A", path);
        Assert.True(player.IsAvailable, "OpenAL Soft's WAV writer did not open");

        player.Play(clip!, 1f, 1.5f, loop: false);

        // The writer mixes in real time: wait (bounded) until the tone has played out.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        (int Start, int End) tone;
        short[] samples;
        do
        {
            Thread.Sleep(50);
            // The whole file is read again on each pass. Polling ends once a tone was found and at
            // least 4410 quiet samples (0.1 s) follow it, so a half-written tone is not measured.
            samples = ReadSamples(wave.File);
            tone = FindTone(samples);
        } while ((tone.End == 0 || samples.Length - tone.End < WaveOutput.Rate / 10) && DateTime.UtcNow < deadline);

        Assert.True(tone.End > tone.Start, "nothing audible was written");
        var crossings = 0;
        // Starts one past the first loud sample because each step compares with the one before. A
        // sine crosses zero twice per cycle: 660 Hz for a third of a second gives about 440
        // crossings, halved to 220 cycles.
        for (var i = tone.Start + 1; i < tone.End; i++)
            if (samples[i - 1] < 0 != samples[i] < 0) crossings++;
        var seconds = (tone.End - tone.Start) / (double)WaveOutput.Rate;
        Assert.InRange(crossings / 2.0 / seconds, 640, 680); // 440 Hz played 1.5 times as fast
        // Half a second of sound at 1.5 times the speed lasts 0.333 s.
        Assert.InRange(seconds, 0.31, 0.36);
    }

    [Fact]
    public void WavClipsPlayOnceOrLoopAndBadFilesAreRefused()
    {
        var dir = wave.Directory.CreateSubdirectory("clips");
        var wav = Path.Combine(dir.FullName, "tick.wav");
        var broken = Path.Combine(dir.FullName, "broken.wav");
        File.WriteAllBytes(wav, Wav(0.05, 440));
        File.WriteAllText(broken, "not a sound");
        var lines = new List<string>();
        using var sink = Log.AddSink(lines.Add);
        using var player = new MonoGameAudioPlayer();

        var clip = player.Load("Tick", wav);
        var missing = player.Load("Missing", Path.Combine(dir.FullName, "missing.wav"));
        var bad = player.Load("Broken", broken);
        Assert.NotNull(clip);
        player.Play(clip, 0.5f, 1.3f, loop: false);
        player.Play(clip, 0.5f, 1f, loop: true);
        // LoopCount must stay at 1 after this second looping call, and the one-shot above must not
        // count as a loop.
        player.Play(clip, 0.8f, 1.2f, loop: true); // the same loop again only changes its volume and pitch

        Assert.Null(missing);
        // The missing file is reported once whether or not a device opened; the broken one is only
        // checked when there is a device.
        Assert.Single(lines, l => l.Contains("Sound Missing"));
        if (player.IsAvailable)
        {
            Assert.Null(bad);
            Assert.Single(lines, l => l.Contains("Sound Broken"));
            Assert.Equal(1, player.LoopCount);
        }
        else
        {
            // No device at all: silent, said once.
            Assert.Single(lines, l => l.Contains("runs silent"));
            Assert.Equal(0, player.LoopCount);
        }
    }

    private static byte[] Wav(double seconds, double hz)
    {
        const int rate = 22050;
        var count = (int)(rate * seconds);
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms, Encoding.ASCII);
        // The RIFF size leaves out its own 8-byte header: 4 bytes for WAVE, 24 for the fmt chunk
        // and 8 for the data header make 36, plus two bytes per sample.
        w.Write("RIFF"u8); w.Write(36 + count * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(count * 2);
        for (var i = 0; i < count; i++) w.Write((short)(Math.Sin(i * 2 * Math.PI * hz / rate) * 12000));
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>The 16-bit mono samples written so far (the writer fills in the chunk sizes only when it closes).</summary>
    private static short[] ReadSamples(string path)
    {
        if (!File.Exists(path)) return [];
        byte[] bytes;
        // FileShare.ReadWrite lets this open succeed while the audio writer still holds the file.
        // The length is taken once, so bytes appended during the read wait for the next poll.
        using (var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
        {
            bytes = new byte[f.Length];
            f.ReadExactly(bytes);
        }
        // Chunks start after the 12 bytes of RIFF, size and WAVE. Each has an 8-byte header, so
        // the loop stops when no full header is left.
        var at = 12;
        while (at + 8 <= bytes.Length)
        {
            var id = Encoding.ASCII.GetString(bytes, at, 4);
            if (id == "data")
            {
                var data = bytes.AsSpan(at + 8);
                // Takes everything after the data header rather than trusting its size field, and
                // drops an odd last byte, which would be half a sample.
                return MemoryMarshal.Cast<byte, short>(data[..(data.Length & ~1)]).ToArray();
            }
            at += 8 + BitConverter.ToInt32(bytes, at + 4);
        }
        return [];
    }

    /// <summary>First and last loud sample.</summary>
    private static (int Start, int End) FindTone(short[] samples)
    {
        int start = -1, end = 0;
        for (var i = 0; i < samples.Length; i++)
        {
            // Widened to int first, since Math.Abs on a short of -32768 throws. The limit of 500
            // is far below the clip's peak of 12000.
            if (Math.Abs((int)samples[i]) < 500) continue;
            if (start < 0) start = i;
            end = i;
        }
        // End is the index of the last loud sample itself; silence gives (0, 0), which the polling
        // loop reads as nothing heard yet.
        return start < 0 ? (0, 0) : (start, end);
    }
}
