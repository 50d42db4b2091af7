using Engine.Nodes;
using Microsoft.Extensions.DependencyInjection;

namespace Engine.Scenes;

/// <summary>
/// Loads scenes by name, each replacing the last. A scene's container is the application-wide bindings plus the
/// scene's installers plus the extra bindings the loader passes; it is disposed with the scene.
/// </summary>
public sealed class SceneManager
{
    private readonly Runtime _runtime;
    private readonly AppContainer _app;
    private readonly Dictionary<string, IScene> _scenes = new(StringComparer.Ordinal);
    private ServiceProvider? _current;
    private Node? _root;
    private (string Name, Action<IServiceCollection>? Extra)? _pending;

    public SceneManager(Runtime runtime, AppContainer app, IEnumerable<IScene> scenes)
    {
        _runtime = runtime;
        _app = app;
        foreach (var s in scenes) _scenes[s.Name] = s;
    }

    public string? CurrentName { get; private set; }
    public IServiceProvider? CurrentServices => _current;
    public Node? CurrentRoot => _root;
    public IEnumerable<string> SceneNames => _scenes.Keys;

    public event Action<string>? SceneLoaded;

    /// <summary>Loads the scene at the end of the current frame; the last request of a frame wins.</summary>
    public void Load(string name, Action<IServiceCollection>? extraBindings = null)
    {
        if (!_scenes.ContainsKey(name))
        {
            Log.Error($"No scene named \"{name}\"; staying on \"{CurrentName}\"");
            return;
        }
        var first = _pending == null;
        _pending = (name, extraBindings);
        if (first) _runtime.AtEndOfFrame(LoadPending);
    }

    private void LoadPending()
    {
        if (_pending is not { } p) return;
        _pending = null;
        LoadNow(p.Name, p.Extra);
    }

    /// <summary>Replaces the current scene at once.</summary>
    public void LoadNow(string name, Action<IServiceCollection>? extraBindings = null)
    {
        if (!_scenes.TryGetValue(name, out var scene))
        {
            Log.Error($"No scene named \"{name}\"");
            return;
        }
        // This is now the latest request: one made earlier in the frame must not replace it at the frame's end.
        _pending = null;
        Unload();

        var root = new Node(name) { Pivot = System.Numerics.Vector2.Zero, Size = _runtime.ScreenSize };
        var services = _app.CreateSceneCollection();
        services.AddSingleton<SignalBus>();
        services.AddSingleton<IInstantiator>(sp => new Instantiator(sp));
        services.AddSingleton(new SceneRoot(root));
        scene.Install(services);
        extraBindings?.Invoke(services);
        var provider = services.BuildServiceProvider(new ServiceProviderOptions { ValidateScopes = true, ValidateOnBuild = true });

        _current = provider;
        _root = root;
        CurrentName = name;
        _runtime.AddRoot(root, onTop: false);
        scene.Build(provider, root);
        foreach (var init in provider.GetServices<IInitializable>())
        {
            try { init.Initialize(); }
            catch (Exception e) { Log.Error($"Initialising {init.GetType().Name} in scene \"{name}\" failed", e); Log.Error(e.ToString()); }
        }
        Log.Info($"Scene \"{name}\" loaded");
        SceneLoaded?.Invoke(name);
    }

    private void Unload()
    {
        if (_root != null) _runtime.RemoveRoot(_root);
        _root = null;
        // A scene service that fails to dispose must not keep the next scene from loading.
        try { _current?.Dispose(); }
        catch (Exception e) { Log.Error($"Disposing scene \"{CurrentName}\" failed", e); Log.Error(e.ToString()); }
        _current = null;
    }
}
