namespace Engine.Services;

/// <summary>Stored preferences: integers and strings by key, a default on read, kept across runs.</summary>
public interface IPreferences
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
    bool HasKey(string key);

    /// <summary>
    /// Groups changes into one write: until the returned handle is disposed nothing is written, then everything
    /// changed is written at once, so a crash keeps all of the group or none of it. Groups may nest.
    /// </summary>
    IDisposable Batch();
}
