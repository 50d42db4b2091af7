/*
 * Keeps boxed ints and strings in one dictionary; with nothing to write out, Batch hands every
 * caller the same handle, whose Dispose does nothing.
 */
namespace Engine.Services;

/// <summary>Preferences kept in memory only (tests and headless tools).</summary>
public sealed class MemoryPreferences : IPreferences
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    /// <summary>
    /// The type test makes a key that holds a string read as the default here, just like a missing
    /// key.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public void SetInt(string key, int value) => _values[key] = value;
    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public void SetString(string key, string value) => _values[key] = value;
    public IDisposable Batch() => NoBatch.Instance;

    private sealed class NoBatch : IDisposable
    {
        public static readonly NoBatch Instance = new();
        public void Dispose() { }
    }
    public bool HasKey(string key) => _values.ContainsKey(key);
}
