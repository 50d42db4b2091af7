using Animation;
using Client;
using Engine;
using Engine.Nodes;
using OnlineGame.Socket;
using Scriptables;
using sharedModels;

namespace OnlineGame.MatchMaking;

/// <summary>
/// The matchmaking panel: announces the local player to the server when it opens and shows each list of the
/// players gathered so far. It stays until the match scene replaces the lobby (or the connection is lost).
/// </summary>
public sealed class Modal : Component
{
    private readonly Receiver _receiver;
    private readonly Sender _sender;
    private readonly PlayerIdentity _identity;
    private IDisposable? _registration;

    public ItemListData itemListData;
    public CharacterIcon[] avatars = Array.Empty<CharacterIcon>();
    public int completedAvatarCount;
    public Node panel = null!;

    public Modal(Receiver receiver, Sender sender, PlayerIdentity identity, GameContent content)
    {
        _receiver = receiver;
        _sender = sender;
        _identity = identity;
        itemListData = content.Avatars;
    }

    /// <summary>The last list received; empty until the first one.</summary>
    public PlayersMatch PlayersMatch { get; private set; } = new();

    /// <summary>True once a list has arrived.</summary>
    public bool HasList { get; private set; }

    protected override void Start()
    {
        Animations.StartPanelAnimation(panel, () => { });
        _registration = _receiver.Register(MessageKeys.JoinToGame, OnDataReceive);
        _sender.Send(MessageKeys.JoinToGame, _identity.Join());
    }

    public void OnDataReceive(string payload)
    {
        Log.Info($"JoinToGame: {payload.TrimEnd('\0')}");
        var list = MessageJson.Read<PlayersMatch>(payload);
        PlayersMatch = list;
        HasList = true;
        for (var i = 0; i < list.playerDatas.Count && i < avatars.Length; i++)
        {
            var player = list.playerDatas[i];
            avatars[i].Name = player.name;
            avatars[i].avatar.Sprite = GameContent.ItemAt(itemListData, player.icon).image;
        }
    }

    /// <summary>Takes the panel away without a match (the connection was lost).</summary>
    public void Close()
    {
        _registration?.Dispose();
        _registration = null;
        Animations.EndPanelAnimation(panel, Node.Destroy);
    }

    protected override void OnDestroy()
    {
        _registration?.Dispose();
        _registration = null;
    }
}
