using Engine;
using Engine.Audio;
using Engine.Services;

/// <summary>The audio player's entry for one clip: the clip and how it plays.</summary>
public sealed class ClipData
{
    public AudioClip? clip;
    public float volume = 1f;
    public float pitch = 1f;
    public bool loop;
}

/// <summary>A sound the game plays by name.</summary>
public sealed record Sound(string name, ClipData clipData);

/// <summary>Plays the background music and the named effects; one for the whole run.</summary>
public sealed class SoundManager
{
    private readonly List<Sound> _sounds;
    private readonly IAudioPlayer _player;
    private readonly IRandom _random;
    private readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);

    public SoundManager(IAudioPlayer player, IRandom random, IEnumerable<Sound> sounds)
    {
        _player = player;
        _random = random;
        _sounds = sounds.ToList();
    }

    public IReadOnlyList<Sound> Sounds => _sounds;

    /// <summary>Starts the music; runs once when the application starts.</summary>
    public void Start() => PlaySound("Music", _sounds.FirstOrDefault(s => s.name == "Music")?.clipData.pitch ?? 1f);

    public void PlaySound(string sound, float pitch)
    {
        var entry = _sounds.FirstOrDefault(s => s.name == sound);
        if (entry == null || entry.clipData.clip == null)
        {
            if (_reportedMissing.Add(sound)) Log.Warn($"No sound named \"{sound}\"; nothing played");
            return;
        }
        entry.clipData.pitch = pitch;
        _player.Play(entry.clipData.clip, entry.clipData.volume, pitch, entry.clipData.loop);
    }

    public void ButtonClick() => PlaySound("Button", _random.Range(0.7f, 1.6f));

    public void PlayCardSound() => PlaySound("Card", _random.Range(0.8f, 1.2f));
}
