namespace _7Khabis;

/// <summary>Receives the player's pick of the card to give after playing a two.</summary>
public interface ICardGiver
{
    void GiveCard(int cardIndex);
}
