using Engine.Audio;

/// <summary>The audio player's entry for one clip: the clip and how it plays.</summary>
public sealed class ClipData
{
    public AudioClip? clip;
    public float volume = 1f;
    public float pitch = 1f;
    public bool loop;
}
