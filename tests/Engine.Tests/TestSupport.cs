using System.Numerics;
using Engine;
using Engine.Nodes;

namespace Engine.Tests;

/// <summary>
/// Tests that touch process-wide state (the log sinks, environment variables, PlayerPrefs) run one at a time,
/// after the parallel ones, so a captured log holds only the lines of the test that captured it.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GlobalStateCollection
{
    public const string Name = "Global state";
}

/// <summary>Collects the log lines written while it is alive; keeps them off the console.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<string> _lines = new();
    private readonly IDisposable _sink;
    private readonly bool _console;

    public LogCapture()
    {
        _console = Log.WriteToConsole;
        Log.WriteToConsole = false;
        _sink = Log.AddSink(line => { lock (_lines) _lines.Add(line); });
    }

    public IReadOnlyList<string> Lines { get { lock (_lines) return _lines.ToArray(); } }
    public IReadOnlyList<string> Errors => Lines.Where(l => l.Contains(" ERROR ")).ToArray();

    public void Dispose()
    {
        _sink.Dispose();
        Log.WriteToConsole = _console;
    }
}

/// <summary>A fresh directory under the system temp folder, deleted afterwards.</summary>
public sealed class TempDir : IDisposable
{
    public TempDir() => Directory.CreateDirectory(Path);
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "engine-tests-" + Guid.NewGuid().ToString("N"));
    public string File(string name) => System.IO.Path.Combine(Path, name);
    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}

/// <summary>Writes each lifecycle step it receives into a shared journal as "name:Step".</summary>
public sealed class Probe(string name, List<string> journal) : Component
{
    public Action? OnUpdate { get; set; }
    protected override void Awake() => journal.Add($"{name}:Awake");
    protected override void OnEnable() => journal.Add($"{name}:Enable");
    protected override void Start() => journal.Add($"{name}:Start");
    protected override void Update(float dt)
    {
        journal.Add($"{name}:Update");
        OnUpdate?.Invoke();
    }
    protected override void OnDisable() => journal.Add($"{name}:Disable");
    protected override void OnDestroy() => journal.Add($"{name}:Destroy");
}

public static class Approx
{
    public static void Equal(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
    {
        if (Vector3.Distance(expected, actual) > tolerance)
            Assert.Fail($"Expected {expected}, got {actual}");
    }

    public static void Equal(Vector2 expected, Vector2 actual, float tolerance = 1e-3f)
    {
        if (Vector2.Distance(expected, actual) > tolerance)
            Assert.Fail($"Expected {expected}, got {actual}");
    }
}
