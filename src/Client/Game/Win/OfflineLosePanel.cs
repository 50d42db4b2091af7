/*
 * Reports a lost offline match to the tracker under the match entry's index once the panel starts.
 * SetReward is left empty, so losing adds no coins, and going back loads the Menu scene.
 */
using Ad;
using Client;
using Client.UI;
using Engine;
using Engine.Nodes;
using Engine.Scenes;
using Tracker;

namespace Game.Win;

/// <summary>The offline lose panel: pays nothing.</summary>
public sealed class OfflineLosePanel : EndPanel
{
    private new readonly Scriptables.Menu data;
    private readonly SceneManager _sceneManager;

    public OfflineLosePanel(RewardedVideos videos, Scriptables.Menu data, SceneManager sceneManager) : base(videos)
    {
        this.data = data;
        _sceneManager = sceneManager;
    }

    protected override void Start()
    {
        base.Start();
        EventTracker.LevelEnd("offline_" + data.index, false);
    }

    public override void SetReward() { }

    public override void BackToMenu() => _sceneManager.Load("Menu");
}
