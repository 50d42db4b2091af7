/*
 * Runs the asset generators one after another and prints how long each took. The fonts are loaded
 * before the first step, and the contact sheet comes last because it is given the folder the image
 * steps write to. Folders are resolved from the repository root, so the tool can start in any
 * folder below it.
 */
using AssetGen;

string root = FindRoot(Directory.GetCurrentDirectory());
string? contactDir = null;
string? only = null;
for (int i = 0; i < args.Length; i++)
{
    // A flag given last with no value is ignored, as is any unknown argument.
    if (args[i] == "--contact" && i + 1 < args.Length) contactDir = args[++i];
    else if (args[i] == "--only" && i + 1 < args.Length) only = args[++i];
}

Gfx.LoadFonts(Path.Combine(root, "assets", "fonts"));
string images = Path.Combine(root, "assets", "images");
string sounds = Path.Combine(root, "assets", "sounds");

var steps = new (string name, Action run)[]
{
    ("cards", () => Cards.Generate(images)),
    ("backs", () => Backs.Generate(images)),
    ("hokm", () => Badges.Generate(images)),
    ("ui", () => Icons.Generate(images)),
    ("portraits", () => Portraits.Generate(images)),
    ("backgrounds", () => Backgrounds.Generate(images)),
    ("menu", () => Tiers.Generate(images)),
    ("sounds", () => Audio.Generate(sounds)),
};
foreach (var (name, run) in steps)
{
    // The match is exact and case-sensitive.
    if (only != null && name != only) continue;
    var sw = System.Diagnostics.Stopwatch.StartNew();
    run();
    Console.WriteLine($"{name,-12} {sw.ElapsedMilliseconds,6} ms");
}
if (contactDir != null) ContactSheet.Write(images, contactDir);

static string FindRoot(string start)
{
    for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
        if (Directory.Exists(Path.Combine(d.FullName, "assets", "fonts"))) return d.FullName;
    throw new DirectoryNotFoundException("run from inside the repository (assets/fonts not found)");
}
