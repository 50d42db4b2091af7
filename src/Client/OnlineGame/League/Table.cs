/*
 * Loads and draws a league ranking; subclasses supply the two paths and decide when Load runs.
 * Load clears the old rows, then sends two separate requests: OnRanking fills the list, and OnRank
 * builds the player's own row from the returned position and the locally stored cups and icon. The
 * replies may arrive in either order, since neither handler uses the other's result. Both are
 * checked against the load counter first.
 */
using System.Globalization;
using System.Text.Json;
using Client;
using Client.UI;
using Engine;
using Engine.Nodes;
using Engine.Services;
using OnlineGame.Login;
using Scriptables;
using WebRequestManager.Scripts;

namespace OnlineGame.League;

/// <summary>
/// A league table: the ranking from the server as rows in a scrolling list, and the player's own row apart from it.
/// A load replaces every row of the last one; replies of an earlier load that arrive late are dropped.
/// </summary>
public abstract class Table(Item.Factory factory, Session session, IPreferences prefs, GameContent content) : Component
{
    public const string You = "شما";

    public Node context = null!;
    public ItemListData avatar = content.Avatars;
    public Node yourCupItemParent = null!;
    public ScrollView list = null!;
    public readonly List<Item> listItem = new();
    public Item? yourItem;

    /// <summary>Shown over the list when a ranking came back empty.</summary>
    public Node? empty;
    /// <summary>
    /// Number of the latest load; each request keeps the value it was sent with.
    /// </summary>
    private int _load;

    /// <summary>The ranking's path.</summary>
    protected abstract string RankingPath { get; }

    /// <summary>The path of the player's position, before the id.</summary>
    protected abstract string RankPath { get; }

    protected void Load()
    {
        yourItem?.Node.Destroy();
        yourItem = null;
        foreach (var row in listItem) row.Node.Destroy();
        listItem.Clear();
        empty?.SetActive(false);
        var load = ++_load;
        Http.Get(HttpServerConfig.GetUrl(RankingPath), r => { if (Current(load)) OnRanking(r.Text); }, null, session.Headers);
        var id = prefs.GetInt(PrefKeys.Id).ToString(CultureInfo.InvariantCulture);
        Http.Get(HttpServerConfig.GetUrl(RankPath + id), r => { if (Current(load)) OnRank(r.Text); }, null, session.Headers);
    }

    /// <summary>
    /// If the table is shown again while load 1 is pending, _load becomes 2 and the replies of load
    /// 1 fail this test. It also keeps replies from adding rows to a destroyed table.
    /// </summary>
    private bool Current(int load) => load == _load && !IsDestroyed;

    private void OnRanking(string text)
    {
        List<Match.Player>? players;
        try { players = JsonSerializer.Deserialize<List<Match.Player>>(text, Json); }
        catch (JsonException e)
        {
            Log.Error($"The league table {RankingPath} could not be read ({e.Message})");
            return;
        }
        // The JSON text "null" parses without an exception but gives no list.
        if (players == null) return;
        for (var i = 0; i < players.Count; i++)
        {
            var p = players[i];
            // cup is read as a long so that this check comes before the cast to short. With 40000
            // cups in row 2, rows 0 and 1 are kept and the loop ends.
            if (p.cup is < short.MinValue or > short.MaxValue)
            {
                Log.Error($"League table {RankingPath}: row {i} has {p.cup} cups, outside what a row holds; the rest is not shown");
                break;
            }
            if (p.avatar < 0 || p.avatar >= avatar.itemList.Count)
            {
                Log.Error($"League table {RankingPath}: row {i} names avatar {p.avatar}, which does not exist; the row is left out");
                continue;
            }
            // The row keeps its index in the reply, so leaving out row 1 shows positions 1 and 3
            // and the others keep their true rank. The name can be null despite its default, as
            // JSON may set it so.
            listItem.Add(factory.Create(i, p.name ?? "", avatar.itemList[p.avatar].image, (short)p.cup, context));
        }
        list.Layout(listItem.Select(r => r.Node).ToList(), 1, Item.RowSize, 6f);
        // Counts the rows drawn, so the notice also appears when every entry was rejected.
        empty?.SetActive(listItem.Count == 0);
    }

    private void OnRank(string text)
    {
        // NumberStyles.None accepts digits only: "12" with a line break passes after Trim, while
        // "-1", "1,000" and an empty reply are refused and no own row is made.
        if (!int.TryParse(text.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var rank))
        {
            Log.Error($"The position reply of {RankPath} is not a number");
            return;
        }
        // Clamped rather than rejected, so the player's row still appears: 40000 stored cups show
        // as 32767.
        var cups = (short)Math.Clamp(prefs.GetInt(PrefKeys.Cup), short.MinValue, short.MaxValue);
        var icon = GameContent.ItemAt(avatar, prefs.GetInt(PrefKeys.Icon)).image;
        // The reply is used as a zero-based position, so 0 is drawn as "1" with the first medal.
        yourItem = factory.Create(rank, You, icon, cups, yourCupItemParent, own: true);
    }

    /// <summary>
    /// Match.Player has public fields, which System.Text.Json skips unless IncludeFields is set;
    /// without it every entry would keep its default values.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new() { IncludeFields = true, PropertyNameCaseInsensitive = true };
}
