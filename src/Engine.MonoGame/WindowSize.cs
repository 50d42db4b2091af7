namespace Engine.MonoGame;

/// <summary>The window's opening size: the size asked for, made smaller with its shape kept when the screen is smaller.</summary>
public static class WindowSize
{
    public const int MinWidth = 320;
    public const int MinHeight = 180;

    /// <summary>
    /// The largest size of the <paramref name="width"/> x <paramref name="height"/> shape that is no bigger than it
    /// and fits in <paramref name="availableWidth"/> x <paramref name="availableHeight"/> (even pixels, at least the minimum).
    /// </summary>
    public static (int Width, int Height) Fit(int width, int height, int availableWidth, int availableHeight)
    {
        width = Math.Max(MinWidth, width);
        height = Math.Max(MinHeight, height);
        if (availableWidth <= 0 || availableHeight <= 0) return (width, height);
        var scale = Math.Min(1.0, Math.Min((double)availableWidth / width, (double)availableHeight / height));
        var w = (int)Math.Floor(width * scale / 2) * 2;
        var h = (int)Math.Floor(height * scale / 2) * 2;
        if (w < MinWidth || h < MinHeight) return (MinWidth, MinHeight);
        return (w, h);
    }
}
