using Engine;
using Engine.Nodes;
using Engine.Services;
using Engine.Tweening;
using Game.Card;
using Microsoft.Extensions.DependencyInjection;
using Scriptables;
using Tracker;

namespace Game.Icon;

/// <summary>A seat's picture, name and frame.</summary>
public sealed class Avatar : Component
{
    public Text text = null!;
    public Image image = null!;
    public Image border = null!;

    public void SetAvatar(Sprite sprite, string name)
    {
        text.Value = name;
        image.Sprite = sprite;
    }

    public Image GetImage() => border;
}
