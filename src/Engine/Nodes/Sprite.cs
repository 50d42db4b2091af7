namespace Engine.Nodes;

/// <summary>A picture: a PNG under the assets folder, decoded and uploaded by the backend when first drawn.</summary>
public sealed class Sprite
{
    public Sprite(string path, int width, int height)
    {
        Path = path;
        Width = width;
        Height = height;
    }

    /// <summary>Full path of the image file.</summary>
    public string Path { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Set by the backend once the texture is uploaded.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>True when the file could not be read; the backend draws a neutral placeholder.</summary>
    public bool IsMissing { get; init; }

    public override string ToString() => System.IO.Path.GetFileName(Path);
}
