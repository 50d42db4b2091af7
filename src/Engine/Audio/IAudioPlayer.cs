namespace Engine.Audio;

/// <summary>Plays named clips with pitch (a playback-rate factor, 1 = as recorded), volume and loop.</summary>
public interface IAudioPlayer
{
    AudioClip? Load(string name, string path);
    void Play(AudioClip clip, float volume, float pitch, bool loop);
    /// <summary>Stops a looping clip; nothing happens when it is not playing.</summary>
    void Stop(AudioClip clip);
}
