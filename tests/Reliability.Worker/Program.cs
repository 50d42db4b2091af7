// Earns, buys and selects shop items against the preferences file of the data directory given on the command
// line, until every item is owned (or the process is killed). Before each operation it writes one flushed line to
// standard output, so whoever kills it knows what was in flight:
//   READY
//   OP earn <amount> <balance>
//   OP buy <category> <id> <price> <balance>
//   OP select <category> <id> <balance>
//   DONE
// Usage: Reliability.Worker <data directory> <seed>
using Engine.Services;
using Reliability.Worker;
using Shop;
using Shop.ShopItems;
using Tracker;

if (args.Length != 2 || !int.TryParse(args[1], out var seed))
{
    Console.Error.WriteLine("usage: Reliability.Worker <data directory> <seed>");
    return 2;
}
var prefs = new JsonFilePreferences(args[0]);
var coins = new CoinService(prefs, new EventTrackerService(new NoAnalytics()));
var store = new ShopStore(prefs, coins);
var random = new Random(seed);
var output = Console.Out;

void Say(string line)
{
    output.Write(line + "\n");
    output.Flush();
}

Say("READY");
while (true)
{
    var amount = random.Next(1, 60);
    Say($"OP earn {amount} {coins.GetCoinValue()}");
    coins.AddCoin(amount);

    var forSale = Catalogue.Categories
        .Select(c => (category: c, id: Enumerable.Range(1, Catalogue.ItemsPerCategory).FirstOrDefault(i => store.StateOf(c, i) == State.Buy)))
        .Where(c => c.id != 0).ToList();
    if (forSale.Count == 0)
    {
        Say("DONE");
        return 0;
    }
    var (category, id) = forSale[random.Next(forSale.Count)];
    Say($"OP buy {category} {id} {Catalogue.Price(id)} {coins.GetCoinValue()}");
    store.Buy(category, id, Catalogue.Price(id), category + "_" + id);

    var selectIn = Catalogue.Categories[random.Next(Catalogue.Categories.Length)];
    var owned = Enumerable.Range(1, Catalogue.ItemsPerCategory).Where(i => store.StateOf(selectIn, i) != State.Buy).Prepend(0).ToList();
    var pick = owned[random.Next(owned.Count)];
    Say($"OP select {selectIn} {pick} {coins.GetCoinValue()}");
    store.Select(selectIn, pick);
}
