using Engine.Audio;
using Microsoft.Xna.Framework.Audio;

namespace Engine.MonoGame;

/// <summary>
/// Plays WAV clips through OpenAL. Without a working audio device the game runs silent: clips still load (without
/// sound data) and playing them does nothing; that is logged once.
/// </summary>
public sealed class MonoGameAudioPlayer : IAudioPlayer, IDisposable
{
    private readonly List<SoundEffect> _effects = new();
    private readonly Dictionary<AudioClip, SoundEffectInstance> _loops = new();
    private bool? _available;
    private bool _disposed;

    /// <summary>False once the audio device turned out to be unusable.</summary>
    public bool IsAvailable => _available ?? Probe();

    /// <summary>Looping sounds currently held (and so kept playing).</summary>
    public int LoopCount => _loops.Count;

    public AudioClip? Load(string name, string path)
    {
        if (!File.Exists(path))
        {
            Log.Error($"Sound {name} ({path}) is missing; it will not play");
            return null;
        }
        var clip = new AudioClip(name, path);
        if (!IsAvailable) return clip;
        try
        {
            var effect = SoundEffect.FromFile(path);
            _effects.Add(effect);
            clip.BackendHandle = effect;
        }
        catch (Exception e) when (IsDeviceFailure(e))
        {
            GoSilent(e);
        }
        catch (Exception e)
        {
            Log.Error($"Sound {name} could not be decoded ({e.Message}); it will not play");
            return null;
        }
        return clip;
    }

    public void Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        if (_disposed || clip.BackendHandle is not SoundEffect effect || _available == false) return;
        var v = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 1f;
        var p = ToOctaves(pitch);
        try
        {
            if (!loop)
            {
                effect.Play(v, p, 0f);
                return;
            }
            if (_loops.TryGetValue(clip, out var playing) && !playing.IsDisposed && playing.State != SoundState.Stopped)
            {
                playing.Volume = v;
                playing.Pitch = p;
                return;
            }
            playing?.Dispose();
            var instance = effect.CreateInstance();
            instance.IsLooped = true;
            instance.Volume = v;
            instance.Pitch = p;
            instance.Play();
            _loops[clip] = instance;
        }
        catch (Exception e) when (IsDeviceFailure(e))
        {
            GoSilent(e);
        }
        catch (InstancePlayLimitException)
        {
            // Too many sounds at once: this one is dropped.
        }
    }

    /// <summary>Stops a looping clip started with <see cref="Play"/>.</summary>
    public void Stop(AudioClip clip)
    {
        if (!_loops.Remove(clip, out var instance)) return;
        instance.Stop();
        instance.Dispose();
    }

    /// <summary>Our pitch is a playback-rate factor; the mixer takes octaves in [-1, 1].</summary>
    public static float ToOctaves(float rate) =>
        rate > 0f && float.IsFinite(rate) ? Math.Clamp(MathF.Log2(rate), -1f, 1f) : 0f;

    private bool Probe()
    {
        try
        {
            // A one-sample buffer makes MonoGame open the OpenAL device.
            using var probe = new SoundEffect(new byte[2], 8000, AudioChannels.Mono);
            _available = true;
        }
        catch (Exception e)
        {
            GoSilent(e);
        }
        return _available!.Value;
    }

    private void GoSilent(Exception e)
    {
        if (_available == false) return;
        _available = false;
        Log.Warn($"No usable audio device ({e.GetType().Name}: {e.Message}); the game runs silent");
    }

    private static bool IsDeviceFailure(Exception e) =>
        e is NoAudioHardwareException or DllNotFoundException or TypeInitializationException or EntryPointNotFoundException
        || e.InnerException is NoAudioHardwareException or DllNotFoundException;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var instance in _loops.Values) instance.Dispose();
        _loops.Clear();
        foreach (var effect in _effects) effect.Dispose();
        _effects.Clear();
    }
}
