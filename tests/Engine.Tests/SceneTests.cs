/*
 * Exercises scene loading end to end: SceneManager is given an application container and a set of
 * TestScene objects, and the tests check what exists, in what order things ran, and what was torn
 * down. Manager registers the shared Journal, AppCounter and the Ping signal for the application;
 * each TestScene then adds its own services through a delegate. Tests request a scene with Load
 * followed by Tick, or with LoadNow, and resolve from CurrentServices afterwards. Helper services
 * and the scene build write to the Journal, so one ordered list shows the whole sequence.
 * SceneLogTests builds its managers by hand and also captures the log.
 */
using Engine.Nodes;
using Engine.Scenes;
using Microsoft.Extensions.DependencyInjection;

namespace Engine.Tests;

/// <summary>What the test scenes record: built scenes, initialisers, disposals, signals.</summary>
public sealed class Journal
{
    public List<string> Entries { get; } = new();
    public void Add(string entry) => Entries.Add(entry);
}

/// <summary>
/// Registered with the application, not with a scene, so the same instance and its Value must be
/// seen from two scenes in turn.
/// </summary>
public sealed class AppCounter
{
    public int Value { get; set; }
}

/// <summary>
/// Counts disposals instead of keeping a flag, so a second Dispose by the container would show up
/// as 2 rather than pass unnoticed. The journal entry places the disposal among the other teardown
/// steps.
/// </summary>
public sealed class SceneState(Journal journal) : IDisposable
{
    public int Disposals { get; private set; }
    public void Dispose()
    {
        Disposals++;
        journal.Add("scene state disposed");
    }
}

public sealed record Ping(int Value);

public sealed class FirstInit(Journal journal) : IInitializable
{
    public void Initialize() => journal.Add("init first");
}

public sealed class SecondInit(Journal journal) : IInitializable
{
    public void Initialize() => journal.Add("init second");
}

/// <summary>
/// Implements a second, unrelated interface so a test can check that BindInterfacesAndSelfTo maps
/// the class and both of its interfaces to one instance. CompareTo returns a constant because
/// nothing here sorts presenters.
/// </summary>
public sealed class Presenter(Journal journal, AppCounter counter) : IInitializable, IComparable<Presenter>
{
    public AppCounter Counter => counter;
    public void Initialize() => journal.Add("init presenter");
    public int CompareTo(Presenter? other) => 0;
}

/// <summary>
/// Both parameters are resolved by key, so "mode" and "player" must each be registered, by the
/// application, the scene or the Load call, before this type is resolved.
/// </summary>
public sealed class ModeReader([FromKeyedServices("mode")] int mode, [FromKeyedServices("player")] string player)
{
    public int Mode => mode;
    public string Player => player;
}

/// <summary>
/// Mixes two kinds of constructor parameter: label and number come from the arguments handed to the
/// instantiator, while counter and root come from the scene's services.
/// </summary>
public sealed class Made(string label, int number, AppCounter counter, SceneRoot root)
{
    public string Label => label;
    public int Number => number;
    public AppCounter Counter => counter;
    public SceneRoot Root => root;
}

/// <summary>
/// A scene made of two optional delegates. A null install adds no services and a null build adds no
/// nodes, so new TestScene("menu") is already a complete scene.
/// </summary>
public sealed class TestScene(string name, Action<IServiceCollection>? install = null, Action<IServiceProvider, Node>? build = null) : IScene
{
    public string Name => name;
    public void Install(IServiceCollection services) => install?.Invoke(services);
    public void Build(IServiceProvider services, Node root)
    {
        // Written before the build delegate runs, so the entry precedes whatever that delegate
        // records. GetRequiredService throws when no Journal is registered, which is why tests
        // that skip the Manager helper register one themselves.
        services.GetRequiredService<Journal>().Add($"build {name}");
        build?.Invoke(services, root);
    }
}

public class SceneTests
{
    private readonly Runtime _rt = new();
    private readonly Journal _journal = new();

    /// <summary>
    /// Builds a manager over the fields _rt and _journal, so a test can tick the same runtime and
    /// read the same entries that its scenes use.
    /// </summary>
    private SceneManager Manager(Action<IServiceCollection>? app, params IScene[] scenes)
    {
        var services = new ServiceCollection();
        services.AddSingleton(_journal);
        services.AddSingleton<AppCounter>();
        services.DeclareSignal<Ping>();
        // Runs after the defaults and before the container is built, the last moment at which a
        // test can still add application-wide registrations.
        app?.Invoke(services);
        return new SceneManager(_rt, AppContainer.Build(services), scenes);
    }

    private SceneManager Manager(params IScene[] scenes) => Manager(null, scenes);

    [Fact]
    public void Loading_a_scene_tears_the_previous_one_down()
    {
        var pings = new List<int>();
        var menu = new TestScene("menu", s => s.AddSingleton<SceneState>(), (sp, root) =>
        {
            // The container creates a singleton on first request and disposes only what it has
            // created, so resolving it here makes the state exist from the build onwards.
            sp.GetRequiredService<SceneState>();
            root.AddChild(new Node("button")).AddComponent(new Probe("menu button", _journal.Entries));
            // The subscription is deliberately left undisposed: the scene's teardown alone has to
            // silence it.
            sp.GetRequiredService<SignalBus>().Subscribe<Ping>(p => pings.Add(p.Value));
        });
        var sm = Manager(menu, new TestScene("game"));
        var loaded = new List<string>();
        sm.SceneLoaded += loaded.Add;

        sm.LoadNow("menu");
        // Root, bus and state are kept now, because after the switch CurrentRoot and
        // CurrentServices point at the new scene.
        var oldRoot = sm.CurrentRoot!;
        var oldBus = sm.CurrentServices!.GetRequiredService<SignalBus>();
        var oldState = sm.CurrentServices!.GetRequiredService<SceneState>();
        oldBus.Fire(new Ping(1));
        // Drops what was recorded while the menu loaded, including its build entry, so the list
        // compared below starts with the first frame.
        _journal.Entries.Clear();

        sm.Load("game");
        // One tick covers both halves: the menu still gets its Start and Update, then at the end
        // of the frame it is torn down and "game" is built.
        _rt.Tick(1f / 60f);
        // Fires on the old scene's bus after its teardown. The value 2 must not reach the handler,
        // so pings stays at [1].
        oldBus.Fire(new Ping(2));

        Assert.Equal("game", sm.CurrentName);
        Assert.True(oldRoot.IsDestroyed);
        Assert.DoesNotContain(oldRoot, _rt.Roots);
        Assert.Contains(sm.CurrentRoot!, _rt.Roots);
        Assert.Equal(1, oldState.Disposals);
        Assert.Equal([1], pings);
        Assert.Equal(["menu", "game"], loaded);
        // Components go before the scene's services, so OnDestroy can still use them.
        Assert.Equal(["menu button:Start", "menu button:Update", "menu button:Disable", "menu button:Destroy", "scene state disposed", "build game"],
            _journal.Entries);
    }

    [Fact]
    public void Application_singletons_are_shared_and_scene_singletons_are_new_per_scene()
    {
        // Both scenes register the very same type, so a different instance in "b" can only come
        // from a separate set of scene services.
        var sm = Manager(new TestScene("a", s => s.AddSingleton<SceneState>()), new TestScene("b", s => s.AddSingleton<SceneState>()));

        sm.LoadNow("a");
        var a = sm.CurrentServices!;
        var (counterA, stateA, busA) = (a.GetRequiredService<AppCounter>(), a.GetRequiredService<SceneState>(), a.GetRequiredService<SignalBus>());
        // Set through scene "a" and read back through scene "b", which shows that the state
        // survives the switch as well as the reference.
        counterA.Value = 5;
        sm.LoadNow("b");
        var b = sm.CurrentServices!;

        Assert.Same(counterA, b.GetRequiredService<AppCounter>());
        Assert.Equal(5, b.GetRequiredService<AppCounter>().Value);
        Assert.NotSame(stateA, b.GetRequiredService<SceneState>());
        Assert.NotSame(busA, b.GetRequiredService<SignalBus>());
        Assert.Same(sm.CurrentRoot, b.GetRequiredService<SceneRoot>().Node);
        // Ping was declared only in the application container, yet the bus created for the second
        // scene has to know it.
        Assert.True(b.GetRequiredService<SignalBus>().IsDeclared<Ping>());
    }

    [Fact]
    public void Values_passed_to_Load_are_injectable_even_value_types()
    {
        var sm = Manager(new TestScene("game", s => s.AddSingleton<ModeReader>()));

        sm.Load("game", s =>
        {
            // The generic overload accepts reference types only, so the int is registered by its
            // Type and passed boxed; the string below can use the generic form.
            s.AddKeyedSingleton(typeof(int), "mode", (object)3);
            s.AddKeyedSingleton("player", "سارا");
        });
        _rt.Tick(0.01f);

        var reader = sm.CurrentServices!.GetRequiredService<ModeReader>();
        Assert.Equal(3, reader.Mode);
        Assert.Equal("سارا", reader.Player);
        // Create has to honour the keyed constructor parameters too, not only the container's own
        // resolution of ModeReader.
        Assert.Equal(3, sm.CurrentServices!.GetRequiredService<IInstantiator>().Create<ModeReader>().Mode);
    }

    [Fact]
    public void A_value_passed_to_Load_overrides_the_scene_default()
    {
        var sm = Manager(new TestScene("game", s =>
        {
            // Defaults that give way to a value already given under the same key: with 4 passed to
            // the load, mode is 4 rather than 1, while player, which was not passed, stays "bot".
            s.TryAddKeyedValue("mode", 1).TryAddKeyedValue("player", "bot");
            s.AddSingleton<ModeReader>();
        }));

        sm.LoadNow("game", s => s.AddKeyedValue("mode", 4));
        var given = sm.CurrentServices!.GetRequiredService<ModeReader>();
        // Loads the same scene again without values. Mode must fall back to 1, which shows that
        // the 4 belonged to the earlier load only.
        sm.LoadNow("game");
        var defaults = sm.CurrentServices!.GetRequiredService<ModeReader>();

        Assert.Equal((4, "bot"), (given.Mode, given.Player));
        Assert.Equal((1, "bot"), (defaults.Mode, defaults.Player));
    }

    [Fact]
    public void Application_wide_values_reach_every_scene()
    {
        var sm = Manager(app =>
        {
            app.AddKeyedSingleton(typeof(int), "mode", (object)2);
            app.AddKeyedSingleton("player", "Ali");
            // A value type without a key, to cover plain registrations next to the keyed ones.
            app.AddSingleton(typeof(double), (object)1.5);
        }, new TestScene("a", s => s.AddSingleton<ModeReader>()), new TestScene("b", s => s.AddSingleton<ModeReader>()));

        // Two loads in a row, so the values are read in a scene that is not the first one to
        // receive them.
        sm.LoadNow("a");
        sm.LoadNow("b");

        var reader = sm.CurrentServices!.GetRequiredService<ModeReader>();
        Assert.Equal((2, "Ali"), (reader.Mode, reader.Player));
        Assert.Equal(1.5, sm.CurrentServices!.GetRequiredService<double>());
    }

    [Fact]
    public void Initializers_run_after_the_build_in_registration_order()
    {
        // The presenter is bound through the helper between two plain registrations; if the helper
        // registered it elsewhere in the order, the journal would show it.
        var sm = Manager(new TestScene("game", s =>
        {
            s.AddSingleton<IInitializable, FirstInit>();
            s.BindInterfacesAndSelfTo<Presenter>();
            s.AddSingleton<IInitializable, SecondInit>();
        }));

        sm.LoadNow("game");

        Assert.Equal(["build game", "init first", "init presenter", "init second"], _journal.Entries);
        var sp = sm.CurrentServices!;
        var presenter = sp.GetRequiredService<Presenter>();
        // Single fails if the presenter was registered twice as IInitializable, and Same fails if
        // the interface led to a second instance.
        Assert.Same(presenter, sp.GetServices<IInitializable>().OfType<Presenter>().Single());
        Assert.Same(presenter, sp.GetRequiredService<IComparable<Presenter>>());
    }

    [Fact]
    public void Load_waits_for_the_end_of_the_frame_and_the_last_request_wins()
    {
        var sm = Manager(new TestScene("menu"), new TestScene("game"), new TestScene("shop"));
        sm.LoadNow("menu");

        // The second request replaces the first, so "game" is never built. Until the tick ends the
        // menu stays current, and the extra tick below shows that the dropped request does not
        // come back.
        sm.Load("game");
        sm.Load("shop");
        Assert.Equal("menu", sm.CurrentName);
        _rt.Tick(0.01f);
        _rt.Tick(0.01f);

        Assert.Equal("shop", sm.CurrentName);
        Assert.Equal(["build menu", "build shop"], _journal.Entries);
    }

    [Fact]
    public void LoadNow_after_a_pending_Load_is_the_last_request_and_wins()
    {
        var sm = Manager(new TestScene("menu"), new TestScene("game"), new TestScene("shop"));

        sm.Load("game");
        // Loads at once and must also discard the pending "game"; otherwise the tick below would
        // build it over "shop".
        sm.LoadNow("shop");
        _rt.Tick(0.01f);

        Assert.Equal("shop", sm.CurrentName);
        Assert.Equal(["build shop"], _journal.Entries);
    }

    [Fact]
    public void A_scene_can_ask_for_the_next_one_while_it_is_being_built()
    {
        // Declared before it is assigned because the build delegate captures the variable. The
        // delegate runs only during the first tick, by which time the manager has been stored.
        SceneManager? sm = null;
        sm = Manager(new TestScene("splash", build: (_, _) => sm!.Load("menu")), new TestScene("menu"));

        sm.Load("splash");
        // The request made while "splash" is being built is kept for the following frame, so each
        // tick advances by exactly one scene.
        _rt.Tick(0.01f);
        Assert.Equal("splash", sm.CurrentName);
        _rt.Tick(0.01f);

        Assert.Equal("menu", sm.CurrentName);
    }

    [Fact]
    public void The_instantiator_mixes_given_arguments_with_injected_services()
    {
        var sm = Manager(new TestScene("game"));
        sm.LoadNow("game");
        var instantiator = sm.CurrentServices!.GetRequiredService<IInstantiator>();

        // The arguments are given as int then string, the reverse of the constructor, so they have
        // to be matched by type. The next call gives them in constructor order through the
        // non-generic overload.
        var made = instantiator.Create<Made>(7, "seat");
        var again = (Made)instantiator.Create(typeof(Made), "other", 8);

        Assert.Equal(("seat", 7), (made.Label, made.Number));
        Assert.Equal(("other", 8), (again.Label, again.Number));
        Assert.Same(sm.CurrentServices!.GetRequiredService<AppCounter>(), made.Counter);
        Assert.Same(sm.CurrentRoot, made.Root.Node);
    }
}

/// <summary>
/// LogCapture changes process-wide log settings, so these tests must not run beside others.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public class SceneLogTests
{
    [Fact]
    public void An_unknown_scene_is_logged_and_the_current_one_stays()
    {
        using var log = new LogCapture();
        var rt = new Runtime();
        var services = new ServiceCollection();
        services.AddSingleton(new Journal());
        var sm = new SceneManager(rt, AppContainer.Build(services), [new TestScene("menu")]);
        sm.LoadNow("menu");
        var root = sm.CurrentRoot;

        // Covers both routes with an unknown name. After the tick there must be exactly two
        // errors, one for each request, and the same root must still be alive.
        sm.Load("nowhere");
        sm.LoadNow("nowhere either");
        rt.Tick(0.1f);

        Assert.Equal("menu", sm.CurrentName);
        Assert.Same(root, sm.CurrentRoot);
        Assert.False(root!.IsDestroyed);
        Assert.Equal(2, log.Errors.Count);
        Assert.Contains("nowhere", log.Errors[0]);
    }

    [Fact]
    public void A_failing_initializer_is_logged_and_the_others_still_run()
    {
        using var log = new LogCapture();
        var rt = new Runtime();
        var journal = new Journal();
        var services = new ServiceCollection();
        services.AddSingleton(journal);
        var sm = new SceneManager(rt, AppContainer.Build(services), [new TestScene("game", s =>
        {
            // Registered ahead of SecondInit on purpose: only an exception from the earlier
            // initialiser can show that the later one still runs.
            s.AddSingleton<IInitializable>(new Failing());
            s.AddSingleton<IInitializable, SecondInit>();
        })]);

        sm.LoadNow("game");

        Assert.Equal(["build game", "init second"], journal.Entries);
        // The exception's own message is "no table", so this looks for the initialiser's type name
        // in the logged line.
        Assert.Contains(log.Errors, l => l.Contains("Failing"));
    }

    [Fact]
    public void A_scene_service_that_fails_to_dispose_does_not_stop_the_next_scene()
    {
        using var log = new LogCapture();
        var rt = new Runtime();
        var journal = new Journal();
        var services = new ServiceCollection();
        services.AddSingleton(journal);
        // The build resolves both services because the container disposes only singletons it has
        // created. It disposes in reverse order of creation, so BadDispose, created last, throws
        // first.
        var sm = new SceneManager(rt, AppContainer.Build(services), [
            new TestScene("game", s => s.AddSingleton<SceneState>().AddSingleton<BadDispose>(),
                (sp, _) => { sp.GetRequiredService<SceneState>(); sp.GetRequiredService<BadDispose>(); }),
            new TestScene("menu"),
        ]);
        sm.LoadNow("game");

        sm.LoadNow("menu");

        Assert.Equal("menu", sm.CurrentName);
        // Looks at the last entry only, leaving open whether SceneState still got its disposal
        // after the exception.
        Assert.Equal("build menu", journal.Entries[^1]);
        Assert.Contains(log.Errors, l => l.Contains("stuck"));
    }

    private sealed class BadDispose : IDisposable
    {
        public void Dispose() => throw new IOException("stuck");
    }

    private sealed class Failing : IInitializable
    {
        public void Initialize() => throw new InvalidOperationException("no table");
    }
}
