using Engine.Nodes;

namespace Ad;

/// <summary>What a native ad shows: texts and pictures (either picture may be missing).</summary>
public sealed record NativeAdContent(string Title, string Description, string CallToAction, Sprite? Icon, Sprite? Banner);
