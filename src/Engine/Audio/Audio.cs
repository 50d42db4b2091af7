namespace Engine.Audio;

/// <summary>A loaded sound.</summary>
public sealed class AudioClip(string name, string path)
{
    public string Name { get; } = name;
    public string Path { get; } = path;
    /// <summary>Set by the backend once the sound is decoded; null when it could not be.</summary>
    public object? BackendHandle { get; set; }
}

/// <summary>Plays named clips with pitch (a playback-rate factor, 1 = as recorded), volume and loop.</summary>
public interface IAudioPlayer
{
    AudioClip? Load(string name, string path);
    void Play(AudioClip clip, float volume, float pitch, bool loop);
    /// <summary>Stops a looping clip; nothing happens when it is not playing.</summary>
    void Stop(AudioClip clip);
}

/// <summary>No sound at all; remembers what it was asked to play.</summary>
public sealed class SilentAudioPlayer : IAudioPlayer
{
    public List<(string Name, float Volume, float Pitch, bool Loop)> Played { get; } = new();

    public AudioClip? Load(string name, string path) => File.Exists(path) ? new AudioClip(name, path) : null;

    public void Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        Played.Add((clip.Name, volume, pitch, loop));
        if (loop) Looping.Add(clip.Name);
    }

    public void Stop(AudioClip clip) => Looping.Remove(clip.Name);

    /// <summary>Looping clips started and not stopped.</summary>
    public HashSet<string> Looping { get; } = new();
}
