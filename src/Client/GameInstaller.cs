using Ad;
using Client;
using Engine;
using Engine.Audio;
using Microsoft.Extensions.DependencyInjection;

/// <summary>The application-wide bindings every scene relies on.</summary>
public static class GameInstaller
{
    public const int FrameRate = 60;

    public static void Install(IServiceCollection services)
    {
        services.AddSingleton(sp => new SoundManager(
            sp.GetRequiredService<IAudioPlayer>(),
            sp.GetRequiredService<Engine.Services.IRandom>(),
            LoadSounds(sp.GetRequiredService<GameContent>(), sp.GetRequiredService<IAudioPlayer>()),
            sp.GetRequiredService<Engine.Services.IPreferences>()));
        services.AddSingleton<ToastFactory>();
        // Made in each scene with that scene's container (the application container has no instantiator of its own).
        services.AddTransient(sp => ActivatorUtilities.CreateInstance<ShopPage.Factory>(sp));
        services.AddSingleton<Client.Platform.BackNavigation>();
    }

    /// <summary>Runs once the container is built: the sound manager starts now (not on first use) and the ad service starts.</summary>
    public static void Start(IServiceProvider services)
    {
        services.GetRequiredService<SoundManager>().Start();
        var settings = services.GetRequiredService<AdSettings>();
        services.GetRequiredService<IAdService>().Start(settings.AppKey, () => { }, _ => { });
    }

    private static IEnumerable<Sound> LoadSounds(GameContent content, IAudioPlayer player)
    {
        foreach (var s in content.Sounds)
        {
            var clip = player.Load(s.name, content.Assets.PathOf(s.file));
            if (clip == null) Log.Error($"Sound \"{s.name}\" ({s.file}) could not be loaded; it stays silent");
            yield return new Sound(s.name, new ClipData { clip = clip, volume = s.volume, pitch = s.pitch, loop = s.loop });
        }
    }
}
