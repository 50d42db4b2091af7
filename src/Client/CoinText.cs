using Engine.Nodes;

/// <summary>Shows the coin balance and follows its changes while it is on screen.</summary>
public sealed class CoinText : Component
{
    public Text _text = null!;

    protected override void Start()
    {
        Show(CoinManager.GetCoinValue());
        CoinManager.Subscribe(Show);
    }

    private void Show(int balance)
    {
        if (!IsDestroyed) _text.Value = balance.ToString();
    }

    protected override void OnDestroy() => CoinManager.UnSubscribe(Show);
}
