namespace Game.Card;

/// <summary>The table contract between the card views, the hokm panel and the scene's match controller.</summary>
public interface ICardManager
{
    /// <summary>The local player chose the hokm on the panel.</summary>
    void SelectHokm(int hokm);

    /// <summary>A card of the local player has reached the centre.</summary>
    void ClickOnCard(int cardIndex, int player, BaseCard baseCard);

    /// <summary>A card played by another seat has reached the centre.</summary>
    void BotCardSelect(int cardIndex, int player, BaseCard baseCard);

    /// <summary>May the local player play this card now?</summary>
    bool CanSendCard(int cardIndex);
}
