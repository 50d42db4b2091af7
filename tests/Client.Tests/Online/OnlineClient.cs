using System.Diagnostics;
using System.Numerics;
using Engine.Services;
using Game.Card;
using Game.Win;
using Microsoft.Extensions.DependencyInjection;
using OnlineGame.GameScene;
using OnlineGame.Socket;

namespace Client.Tests.Online;

/// <summary>One game, headless on its own manual clock, with its own preferences, playing against the loopback server.</summary>
public sealed class OnlineClient : IDisposable
{
    /// <param name="prefs">The stored preferences of an earlier run of the same game (a restart), else fresh ones.</param>
    public OnlineClient(string baseUrl, (int Id, string Token) account, string name, int icon = 0, int seed = 1, IPreferences? prefs = null)
    {
        H = new Harness(seed, server: new global::ServerAddress(baseUrl), prefs: prefs);
        Preferences = H.App.Services.GetRequiredService<IPreferences>();
        var accountId = account.Id;
        Name = name;
        H.App.Services.GetRequiredService<OnlineGame.Login.Session>().Store(account.Id, account.Token);
        Preferences.SetString(PrefKeys.Username, name);
        Preferences.SetInt(PrefKeys.Icon, icon);
        AccountId = accountId;
    }

    public Harness H { get; }
    public IPreferences Preferences { get; }
    public int AccountId { get; }
    public string Name { get; }
    public string Scene => H.Scenes.CurrentName ?? "";

    public T? Get<T>() where T : class => H.Scenes.CurrentServices?.GetService<T>();
    public CardManager? Table => Scene == OnlineMatchScene ? Get<CardManager>() : null;
    public Connector? Connector => Get<Connector>();
    public EndPanel? EndPanel => Scene == OnlineMatchScene ? Get<WinHandler>()?.Opened : null;

    private const string OnlineMatchScene = "onlineMatch";

    /// <summary>Opens the lobby from the main menu with the online button, as a player does.</summary>
    public void OpenLobby()
    {
        H.Load("Main");
        H.Advance(1.0);
        H.Tap(H.Find("OnlineButton"));
        H.Runtime.Tick(1f / 60f);
    }

    /// <summary>True once the lobby is connected and shows the player's profile (the play button needs both).</summary>
    public bool LobbyReady => Scene == "OnlieGame" && Connector?.IsConnect() == true && Get<OnlineGame.GetCupAndHealth>()?.HasProfile == true;

    /// <summary>Every toast text shown so far.</summary>
    public List<string> Toasts()
    {
        var toasts = new List<Toast>();
        foreach (var root in H.Runtime.Roots) root.GetComponentsInChildren(toasts, includeInactive: true);
        return toasts.Select(t => t.text.Value).ToList();
    }

    /// <summary>Presses the lobby's play button, once the profile (and with it the health) has arrived, as a player sees it.</summary>
    public void PressPlay()
    {
        Pump([this], () => Get<OnlineGame.IHealthGate>()?.HasProfile != false, what: "the profile");
        H.Tap(H.Find("PlayButton"));
    }

    /// <summary>
    /// One step of a player at the table: picks the hokm when asked, and drags out a playable card when it may.
    /// The first playable card in hand order is chosen, so games repeat.
    /// </summary>
    public void Act()
    {
        var table = Table;
        if (table == null) return;
        if (table.hokmPanelInstance is { } hokm && !hokm.IsClosing && !H.Runtime.Tweens.IsTweening(hokm.basePanel))
        {
            var choice = hokm.Node.Find("Hokm0");
            if (choice != null) H.Tap(choice);
            return;
        }
        var hand = table.cards[0].OfType<PlayerCard>().Where(c => !c.IsSent && !c.Node.IsDestroyed).ToList();
        if (hand.Count == 0 || H.Runtime.Tweens.IsTweening(hand[0].Node)) return;
        var legal = hand.FirstOrDefault(c => table.CanSendCard(c.cardIndex));
        // A panel still closing over the hand takes the pointer; the next frame tries again.
        if (legal == null || GrabPoint(legal) is not { } grab) return;
        H.Drag(grab, new Vector2(640, 330));
    }

    /// <summary>A point on the card's visible strip that the pointer really hits.</summary>
    public Vector2? GrabPoint(PlayerCard card)
    {
        var m = card.Node.WorldMatrix;
        for (var x = -45f; x <= 45f; x += 5f)
        for (var y = 60f; y >= -20f; y -= 10f)
        {
            var p = Vector2.Transform(new Vector2(x, y), m);
            if (H.Runtime.Pointer.HitTest(p) is { } hit && hit.Node == card.Node) return p;
        }
        return null;
    }

    /// <summary>Where this client stands, with the end of its log, for a failed wait.</summary>
    public string Describe()
    {
        var table = Table;
        var state = table == null ? "" :
            $" phase {table.Phase}, turn {table.turn}, own {table.MatchData.playerIndex}, trick [{string.Join(",", table.centerCards.Keys)}], hand [{string.Join(",", table.playerCards)}], tricks {table.Tricks[0]}-{table.Tricks[1]}, busy {table.IsBusy}, echo {table.AwaitingEcho}, playable [{string.Join(",", table.playerCards.Where(table.CanSendCard))}], views {table.cards[0].Count}";
        return $"account {AccountId} in {Scene}{state}\n  " + string.Join("\n  ", H.LogLines.TakeLast(25));
    }

    public void Tick() => H.Runtime.Tick(1f / 60f);

    public void Dispose() => H.Dispose();

    /// <summary>
    /// Advances every client a frame at a time until the condition holds; the limit is in real seconds, since the
    /// server answers in real time. Between frames the thread gives the socket threads a moment.
    /// </summary>
    public static void Pump(IReadOnlyList<OnlineClient> clients, Func<bool> condition, double limitSeconds = 60, string? what = null,
        bool act = false)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > limitSeconds)
                throw new TimeoutException($"Timed out waiting for {what ?? "the condition"}:\n{string.Join("\n", clients.Select(c => c.Describe()))}");
            foreach (var c in clients)
            {
                c.Tick();
                if (act) c.Act();
            }
            Thread.Sleep(1);
        }
    }

    public void Pump(Func<bool> condition, double limitSeconds = 60, string? what = null, bool act = false) =>
        Pump(new[] { this }, condition, limitSeconds, what, act);
}
