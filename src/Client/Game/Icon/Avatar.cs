using Engine;
using Engine.Nodes;
using Engine.Services;
using Engine.Tweening;
using Engine.UI;
using Game.Card;
using Microsoft.Extensions.DependencyInjection;
using Scriptables;
using Tracker;

namespace Game.Icon;

/// <summary>A seat's picture, name and frame.</summary>
public sealed class Avatar : Component
{
    /// <summary>The name as drawn (fitted to its plate when <see cref="nameFit"/> is set).</summary>
    public Text text = null!;
    public FitToWidth? nameFit;
    public Image image = null!;
    public Image border = null!;

    /// <summary>The seat's whole name.</summary>
    public string Name
    {
        get => nameFit?.Value ?? text.Value;
        set
        {
            if (nameFit != null) nameFit.Value = value;
            else text.Value = value;
        }
    }

    public void SetAvatar(Sprite sprite, string name)
    {
        Name = name;
        image.Sprite = sprite;
    }

    public Image GetImage() => border;
}
