/*
 * Builds a small table for view tests: a service container, a Runtime that moves only when Step is
 * called, and one root node that holds the cards. The real factories create the cards, and a
 * RecordingCardManager stands behind ICardManager, answers whether a card may be sent and lists
 * the clicks it gets. Tests place seats with Point, add cards, step the clock and read positions
 * or clicks. Disposing the table disposes its services.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Nodes;
using Engine.Scenes;
using Engine.Services;
using Game.Card;
using Microsoft.Extensions.DependencyInjection;

namespace Client.Tests.Table;

/// <summary>A bare card table: the real card views on a manual clock, with a controller that records its calls.</summary>
public sealed class CardTable : IDisposable
{
    /// <summary>
    /// Property initializers run before this body, so Audio, Manager, Runtime and Root already
    /// exist when they are registered here.
    /// </summary>
    public CardTable()
    {
        var services = new ServiceCollection();
        OfflineGameSignalInstaller.Install(services);
        services.AddSingleton<SignalBus>();
        services.AddSingleton(Audio);
        services.AddSingleton<IRandom>(new RandomService(new Random(7)));
        services.AddSingleton(sp => new SoundManager(Audio, sp.GetRequiredService<IRandom>(), new[]
        {
            new Sound("Card", new ClipData { clip = new AudioClip("Card", "card.wav") }),
            new Sound("Button", new ClipData { clip = new AudioClip("Button", "button.wav") }),
        }));
        services.AddSingleton<ICardManager>(Manager);
        services.AddSingleton<IInstantiator>(sp => new TestInstantiator(sp));
        services.AddSingleton<PlayerHand>();
        services.AddSingleton<PlayerCard.Factory>();
        services.AddSingleton<BotCard.Factory>();
        services.AddSingleton<BackCard.Factory>();
        Services = services.BuildServiceProvider();
        Runtime.AddRoot(Root);
    }

    public Runtime Runtime { get; } = new();
    /// <summary>
    /// With its pivot at zero and its size that of the design screen, the root lets a child's local
    /// position read as a screen position: Point(640, 105) is also world (640, 105).
    /// </summary>
    public Node Root { get; } = new("Root") { Pivot = Vector2.Zero, Size = new Vector2(Runtime.DesignWidth, Runtime.DesignHeight) };
    public SilentAudioPlayer Audio { get; } = new();
    public RecordingCardManager Manager { get; } = new();
    public ServiceProvider Services { get; }
    public SignalBus Bus => Services.GetRequiredService<SignalBus>();

    public Node Point(float x, float y, float rotation = 0) =>
        Root.AddChild(new Node("Point") { LocalPosition = new Vector3(x, y, 0), LocalRotation = new Vector3(0, 0, rotation) });

    /// <summary>
    /// The card joins the root before its WorldPosition is set, so the position is worked out under
    /// its final parent.
    /// </summary>
    public PlayerCard PlayerCard(int index, Node center, Vector3 at)
    {
        var card = Services.GetRequiredService<PlayerCard.Factory>().Create(center, new Sprite("face.png", 200, 280), index);
        Root.AddChild(card.Node);
        card.Node.WorldPosition = at;
        return card;
    }

    public BackCard BackCard(Vector3 at)
    {
        var card = Services.GetRequiredService<BackCard.Factory>().Create(new Sprite("back.png", 200, 280));
        Root.AddChild(card.Node);
        card.Node.WorldPosition = at;
        return card;
    }

    public void Step(double seconds) => Runtime.Advance(seconds);

    public void Dispose() => Services.Dispose();

    private sealed class TestInstantiator(IServiceProvider services) : IInstantiator
    {
        public IServiceProvider Services => services;
        /// <summary>
        /// ActivatorUtilities matches the given args to constructor parameters and takes the
        /// remaining ones from the container.
        /// </summary>
        public T Create<T>(params object[] args) => ActivatorUtilities.CreateInstance<T>(services, args);
        public object Create(Type type, params object[] args) => ActivatorUtilities.CreateInstance(services, type, args);
    }
}

/// <summary>
/// Clicks from the player and from bots go to one list, stamped with Clock.Now. Without a Clock the
/// stamp is 0, so a test that checks times must set it first.
/// </summary>
public sealed class RecordingCardManager : ICardManager
{
    public Func<int, bool> CanSend { get; set; } = _ => true;
    public List<(int Card, int Player, double At)> Clicks { get; } = new();
    public Runtime? Clock { get; set; }

    public void SelectHokm(int hokm) { }
    public void ClickOnCard(int cardIndex, int player, BaseCard baseCard) => Clicks.Add((cardIndex, player, Clock?.Now ?? 0));
    public void BotCardSelect(int cardIndex, int player, BaseCard baseCard) => Clicks.Add((cardIndex, player, Clock?.Now ?? 0));
    public bool CanSendCard(int cardIndex) => CanSend(cardIndex);
}
