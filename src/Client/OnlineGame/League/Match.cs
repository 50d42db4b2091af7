using Client;
using Engine.Services;
using OnlineGame.Login;

namespace OnlineGame.League;

/// <summary>The match-cup table; it loads again every time it is shown.</summary>
public sealed class Match(Item.Factory factory, Session session, IPreferences prefs, GameContent content)
    : Table(factory, session, prefs, content)
{
    protected override string RankingPath => "GetMatchCup";
    protected override string RankPath => "GetMatchRank?id=";

    /// <summary>One entry of a ranking reply.</summary>
    public sealed class Player
    {
        public string name = "";
        public int avatar;
        public long cup;
    }

    protected override void OnEnable() => Load();
}
