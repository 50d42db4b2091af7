namespace Engine.MonoGame;

/// <summary>How the desktop window starts.</summary>
public sealed class DesktopHostOptions
{
    public string Title { get; init; } = "";
    public int WindowWidth { get; init; } = 1280;
    public int WindowHeight { get; init; } = 720;
    public bool FullScreen { get; init; }
    /// <summary>Wait for the display's refresh before showing a frame.</summary>
    public bool VSync { get; init; } = true;
    /// <summary>Run at a steady 60 frames per second; off, frames follow each other as fast as they can.</summary>
    public bool FixedTimeStep { get; init; } = true;
    /// <summary>Draw every frame, even one that would show what is on screen already (benchmarks of the drawing).</summary>
    public bool DrawUnchangedFrames { get; init; }
    /// <summary>The longest step handed to the runtime after a stall, in seconds.</summary>
    public float MaxFrameDelta { get; init; } = 0.1f;
    /// <summary>Folder holding Vazirmatn-Regular.ttf and Vazirmatn-Bold.ttf; by default assets/fonts.</summary>
    public string? FontsDirectory { get; init; }
    /// <summary>
    /// Folder for the list of methods compiled during start-up, from which the next start compiles ahead on spare
    /// cores; by default the data directory, "" for none.
    /// </summary>
    public string? StartupProfileDirectory { get; init; }
}
