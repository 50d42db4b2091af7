using Engine;
using Engine.Nodes;
using Engine.Scenes;
using Engine.Services;
using Engine.Tweening;
using Game.Hokm;
using sharedModels;

namespace Game.Card;

/// <summary>Table settings of the deployment: with <see cref="AutoPlay"/> a bot plays the local seat too (demos and checks).</summary>
public sealed class OfflineTableOptions
{
    public bool AutoPlay { get; init; }
}
