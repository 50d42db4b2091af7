/*
 * Pairs a width and height as an immutable value compared by content.
 */
using System.Runtime.InteropServices;
using HarfBuzzSharp;
using SkiaSharp;
using HbBuffer = HarfBuzzSharp.Buffer;

namespace Engine.MonoGame.Text;

public readonly record struct TextSize(float Width, float Height);
