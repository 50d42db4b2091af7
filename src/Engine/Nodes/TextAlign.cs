/*
 * Names the alignments Text.Align can take; Text starts at Center, though the enum's zero value is
 * Left.
 */
namespace Engine.Nodes;

public enum TextAlign { Left, Center, Right }
