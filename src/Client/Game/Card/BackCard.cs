/*
 * Shows a given back picture as a card: the factory creates the view and has CardTemplates.Build
 * hand over its Image, on which Start then puts the sprite.
 */
using Engine.Nodes;
using Engine.Scenes;

namespace Game.Card;

/// <summary>A face-down card.</summary>
public sealed class BackCard : BaseCard
{
    public Sprite sprite;
    public Image image = null!;

    public BackCard(SignalBus signalBus, SoundManager soundManager, Sprite sprite) : base(signalBus, soundManager) =>
        this.sprite = sprite;

    protected override void Start()
    {
        base.Start();
        image.Sprite = sprite;
        image.Visible = true;
    }

    public sealed class Factory(IInstantiator instantiator)
    {
        public BackCard Create(Sprite sprite)
        {
            var view = instantiator.Create<BackCard>(sprite);
            // Start writes to image, so this callback must have filled it before Start runs.
            CardTemplates.Build(view, "BackCard", i => view.image = i);
            return view;
        }
    }
}
