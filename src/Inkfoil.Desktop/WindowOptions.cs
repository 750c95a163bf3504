namespace Inkfoil.Desktop;

/// <summary>How the desktop window opens and when it stops.</summary>
public sealed class WindowOptions
{
    /// <summary>Initial window size in pixels; the picture keeps its 1080 × 1920 shape inside it.</summary>
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    public string Title { get; set; } = "Inkfoil";
    /// <summary>Where and how the window opened last time (size, place, fullscreen); null opens at <see cref="Width"/> × <see cref="Height"/>.</summary>
    public WindowState? Restore { get; set; }
    /// <summary>Keep the saved size over <see cref="Restore"/>'s (the size was given on the command line).</summary>
    public bool SizeGiven { get; set; }
    /// <summary>Folder for PNG frames (frame_NNNNNN.png); null for none.</summary>
    public string? ScreenshotDir { get; set; }
    /// <summary>Write a frame every N frames (0 = none).</summary>
    public int ScreenshotEvery { get; set; }
    /// <summary>Stop after this many frames; 0 runs until the window closes or the game quits.</summary>
    public int Frames { get; set; }
    /// <summary>Per-frame timings go here (null for none).</summary>
    public Inkfoil.Game.FrameLog? FrameLog { get; set; }
    /// <summary>True once the player can use the menu: start-up is timed to the first such frame.</summary>
    public Func<bool>? Interactive { get; set; }
}

/// <summary>
/// Draws the interface. Called inside the window-sized target after the 3D world, before layer 5, with the
/// 1080 × 1920 reference coordinates scaled by <see cref="PixelScale"/>.
/// </summary>
public interface IUiRenderer
{
    /// <summary>Starts work that needs neither the window nor the engine (rasterising the font), so <see cref="Load"/> finds it done.</summary>
    void Prepare() { }
    void Load();
    void Draw();
    void Unload();
    /// <summary>Target pixels per reference pixel (clip rectangles are in target pixels).</summary>
    float PixelScale { get; set; }
}
