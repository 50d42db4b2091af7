using System.Globalization;

namespace Engine.MonoGame.Text;

/// <summary>One line of a paragraph with its runs ordered left to right.</summary>
public sealed record BidiLine(int Start, int Length, IReadOnlyList<BidiRun> Runs);
