using System.Numerics;
using Client;
using Client.UI;
using Engine.Tweening;
using Engine.Nodes;
using Game.Icon;
using Scriptables;
using sharedModels;

namespace OnlineGame.GameScene;

/// <summary>The four seat avatars of the online table and the marker on the player whose turn it is.</summary>
public sealed class IconStarter : Component
{
    public const float MarkDelay = 0.5f;
    public const float MarkSpeed = 100f;

    public ItemListData itemListData;
    public List<Avatar> players = new();
    private readonly PlayersMatch playersMatch;
    private readonly Match.StartMatch _startMatch;
    private readonly CardManager _manager;
    public int? turn;
    private Avatar? _marked;

    public IconStarter(GameContent content, PlayersMatch playersMatch, Match.StartMatch startMatch, CardManager manager)
    {
        itemListData = content.Avatars;
        this.playersMatch = playersMatch;
        _startMatch = startMatch;
        _manager = manager;
    }

    protected override void Start()
    {
        // The server lists the players from this client on in play order, so entry s sits at seat s.
        for (var p = 0; p < 4; p++)
        {
            var s = _manager.GetLocalIdByNetId(p);
            if (s >= playersMatch.playerDatas.Count || s >= players.Count) continue;
            var data = playersMatch.playerDatas[s];
            players[s].SetAvatar(GameContent.ItemAt(itemListData, data.icon).image, data.name);
        }
        _manager.OnTurnChange += OnTurnChange;
    }

    protected override void OnDestroy() => _manager.OnTurnChange -= OnTurnChange;

    private void OnTurnChange(int playerIndex) => Node.DelayCall(MarkDelay, () => Mark(playerIndex));

    private void Mark(int playerIndex)
    {
        turn = playerIndex;
        var seat = _manager.GetLocalIdByNetId(playerIndex);
        var avatar = seat < players.Count ? players[seat] : null;
        // The table's seat glow shows the turn too; the marked border turns while marked.
        _marked = avatar;
    }

    protected override void Update(float dt)
    {
        if (_marked == null) return;
        var frame = _marked.GetImage().Node;
        frame.LocalRotation += new Vector3(0, 0, MarkSpeed * dt);
    }
}
