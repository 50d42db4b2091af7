namespace Reliability.Worker;

/// <summary>The shop the worker buys from: the game's category keys, items 1..n priced by id.</summary>
public static class Catalogue
{
    public static readonly string[] Categories = [PrefKeys.Roo, PrefKeys.Posht, PrefKeys.Bg, PrefKeys.Icon];
    public const int ItemsPerCategory = 6;

    public static int Price(int id) => 40 * id;
}
