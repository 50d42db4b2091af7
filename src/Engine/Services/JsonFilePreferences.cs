/*
 * Holds the preferences in memory as JSON nodes and treats the file as a copy of them. The
 * constructor loads the file once; from then on reads are answered from the dictionary, and each
 * setter changes it and calls Save, which rewrites the whole file. While a batch is open Save
 * merely sets _dirty, and closing the outermost batch does the one write.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine.Services;

/// <summary>
/// Preferences in one JSON file, rewritten atomically (temp file, flush, rename) on every change,
/// so a crash leaves either the old or the new file, never a torn one.
/// </summary>
public sealed class JsonFilePreferences : IPreferences
{
    public const string FileName = "prefs.json";

    private readonly string _path;
    private readonly Dictionary<string, JsonNode?> _values = new(StringComparer.Ordinal);

    public JsonFilePreferences(string directory)
    {
        Directory.CreateDirectory(directory);
        _path = Path.Combine(directory, FileName);
        Load();
    }

    public string FilePath => _path;

    public int GetInt(string key, int defaultValue = 0)
    {
        // A missing key and a value of another kind both give the default: a stored string "7" is
        // not parsed into a number.
        if (_values.TryGetValue(key, out var node) && node is JsonValue v && v.TryGetValue<int>(out var i)) return i;
        return defaultValue;
    }

    public void SetInt(string key, int value)
    {
        _values[key] = JsonValue.Create(value);
        Save();
    }

    public string GetString(string key, string defaultValue = "")
    {
        if (_values.TryGetValue(key, out var node) && node is JsonValue v && v.TryGetValue<string>(out var s)) return s;
        return defaultValue;
    }

    public void SetString(string key, string value)
    {
        _values[key] = JsonValue.Create(value);
        Save();
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    private void Load()
    {
        if (!File.Exists(_path)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(_path)) as JsonObject
                       ?? throw new JsonException("the top level is not an object");
            foreach (var (key, value) in root) _values[key] = value?.DeepClone();
        }
        // ArgumentException: a key written twice, which JsonObject reports only when it is first enumerated.
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException
                                      or ArgumentException)
        {
            var backup = _path + ".broken-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss");
            Log.Error($"Preferences file {_path} is unreadable ({e.Message}); kept aside as {backup}, starting fresh");
            try { File.Move(_path, backup, overwrite: true); } catch (IOException) { }
            _values.Clear();
        }
    }

    private int _batchDepth;
    private bool _dirty;

    public IDisposable Batch()
    {
        _batchDepth++;
        return new BatchScope(this);
    }

    private void EndBatch()
    {
        // With two nested batches the depth goes 2, 1, 0; only the step to 0 writes, and only if a
        // setter ran meanwhile.
        if (--_batchDepth > 0 || !_dirty) return;
        _dirty = false;
        Save();
    }

    private sealed class BatchScope(JsonFilePreferences owner) : IDisposable
    {
        /// <summary>
        /// Cleared on the first Dispose, since a second one would lower the depth again and end an
        /// outer batch early.
        /// </summary>
        private JsonFilePreferences? _owner = owner;

        public void Dispose()
        {
            _owner?.EndBatch();
            _owner = null;
        }
    }

    private void Save()
    {
        if (_batchDepth > 0)
        {
            _dirty = true;
            return;
        }
        var root = new JsonObject();
        // A JsonNode can have only one parent, so each value is cloned; adding the stored node
        // itself would make the next Save throw.
        foreach (var (key, value) in _values) root[key] = value?.DeepClone();
        var temp = _path + ".tmp";
        try
        {
            // The writer closes first so that its buffered bytes reach the stream, the flush then
            // pushes them to disk, and the file is closed before the rename puts it in place.
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
                    root.WriteTo(writer);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, _path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Memory keeps the new values, so the next Save that succeeds writes them too.
            Log.Error($"Could not write preferences to {_path}", e);
        }
    }
}
