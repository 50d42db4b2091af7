using Client;
using Engine.Services;
using OnlineGame.Login;

namespace OnlineGame.League;

/// <summary>The overall cup table; it loads once, when the panel opens.</summary>
public sealed class Cup(Item.Factory factory, Session session, IPreferences prefs, GameContent content)
    : Table(factory, session, prefs, content)
{
    protected override string RankingPath => "GetCup";
    protected override string RankPath => "GetYourRank?id=";

    protected override void Start() => Load();
}
