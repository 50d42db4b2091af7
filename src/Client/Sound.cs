/// <summary>A sound the game plays by name.</summary>
public sealed record Sound(string name, ClipData clipData);
