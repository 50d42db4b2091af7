using Engine;
using Engine.Audio;
using Engine.Services;

/// <summary>
/// Plays the background music and the named effects; one for the whole run. Music and the effects can each be
/// switched off; the choice is stored and holds at once.
/// </summary>
public sealed class SoundManager
{
    public const string MusicName = "Music";

    private readonly List<Sound> _sounds;
    private readonly IAudioPlayer _player;
    private readonly IRandom _random;
    private readonly IPreferences _preferences;
    private readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);

    public SoundManager(IAudioPlayer player, IRandom random, IEnumerable<Sound> sounds, IPreferences? preferences = null)
    {
        _player = player;
        _random = random;
        _sounds = sounds.ToList();
        _preferences = preferences ?? new MemoryPreferences();
    }

    public IReadOnlyList<Sound> Sounds => _sounds;

    /// <summary>Whether the background music plays; switching it starts or stops the music at once.</summary>
    public bool MusicOn
    {
        get => _preferences.GetInt(PrefKeys.Music, 1) != 0;
        set
        {
            if (value == MusicOn) return;
            _preferences.SetInt(PrefKeys.Music, value ? 1 : 0);
            if (value) Start();
            else if (Find(MusicName)?.clipData.clip is { } music) _player.Stop(music);
        }
    }

    /// <summary>Whether clicks, cards and the table's moments sound.</summary>
    public bool SoundsOn
    {
        get => _preferences.GetInt(PrefKeys.Sound, 1) != 0;
        set => _preferences.SetInt(PrefKeys.Sound, value ? 1 : 0);
    }

    /// <summary>Starts the music (unless it is switched off); runs once when the application starts.</summary>
    public void Start()
    {
        if (MusicOn) Play(MusicName, Find(MusicName)?.clipData.pitch ?? 1f);
    }

    public void PlaySound(string sound, float pitch)
    {
        if (sound == MusicName ? !MusicOn : !SoundsOn) return;
        Play(sound, pitch);
    }

    private void Play(string sound, float pitch)
    {
        var entry = Find(sound);
        if (entry == null || entry.clipData.clip == null)
        {
            if (_reportedMissing.Add(sound)) Log.Warn($"No sound named \"{sound}\"; nothing played");
            return;
        }
        entry.clipData.pitch = pitch;
        _player.Play(entry.clipData.clip, entry.clipData.volume, pitch, entry.clipData.loop);
    }

    private Sound? Find(string name) => _sounds.FirstOrDefault(s => s.name == name);

    public void ButtonClick() => PlaySound("Button", _random.Range(0.7f, 1.6f));

    public void PlayCardSound() => PlaySound("Card", _random.Range(0.8f, 1.2f));

    /// <summary>One of the table's moments ("Deal", "Trick", "HandWon", "HandLost", "GameWon", "GameLost").</summary>
    public void PlayMoment(string moment) => PlaySound(moment, 1f);
}
