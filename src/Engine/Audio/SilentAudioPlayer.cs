namespace Engine.Audio;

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
