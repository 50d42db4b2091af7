namespace Engine.Audio;

/// <summary>A loaded sound.</summary>
public sealed class AudioClip(string name, string path)
{
    public string Name { get; } = name;
    public string Path { get; } = path;
    /// <summary>Set by the backend once the sound is decoded; null when it could not be.</summary>
    public object? BackendHandle { get; set; }
}
