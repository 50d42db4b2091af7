using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Running;
using Engine.MonoGame.Text;

namespace Bench.Text;

/// <summary>
/// What one Persian label costs: shaping alone, shaping plus rasterising (a new string), and a cached string
/// (what every later frame pays). Uploading to the GPU is measured by the frame benchmark.
/// </summary>
[MemoryDiagnoser]
public class TextBenchmarks
{
    // 30 characters of mixed Persian, digits and punctuation, as a menu card shows.
    private const string Label = "جایزه‌ی برد: 250سکه (3 دست)!";
    private TextRasterizer _rasterizer = null!;
    private TextCache<object> _cache = null!;
    private readonly TextStyle _style = new(32f, Bold: true, Effect: TextEffect.Shadow);

    [GlobalSetup]
    public void Setup()
    {
        var fonts = FindFonts();
        _rasterizer = new TextRasterizer(Path.Combine(fonts, "Vazirmatn-Regular.ttf"), Path.Combine(fonts, "Vazirmatn-Bold.ttf"));
        _rasterizer.Warmup();
        _cache = new TextCache<object>(_rasterizer, r => r.Pixels);
        _cache.Get(Label, _style);
    }

    [Benchmark]
    public object ShapeOnly() => _rasterizer.Layout(Label, _style);

    [Benchmark]
    public object ShapeAndRasterise() => _rasterizer.Rasterize(Label, _style);

    [Benchmark(Baseline = true)]
    public object Cached() => _cache.Get(Label, _style);

    [GlobalCleanup]
    public void Cleanup()
    {
        _cache.Dispose();
        _rasterizer.Dispose();
    }

    private static string FindFonts()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var fonts = Path.Combine(d.FullName, "assets", "fonts");
            if (File.Exists(Path.Combine(fonts, "Vazirmatn-Regular.ttf"))) return fonts;
        }
        throw new DirectoryNotFoundException("assets/fonts not found");
    }
}

public static class Program
{
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
