using Inkfoil.Game;

namespace Inkfoil.Desktop;

/// <summary>Opens the widget gallery in a window and writes a few frames as PNG, for checking the interface by eye.</summary>
public static class UiPreview
{
    public static int Run(string screenshotDir, int frames = 30, int width = 540, int height = 960)
    {
        var host = new Engine.EngineHost();
        UiGalleryScene.Register();
        host.Start(UiGalleryScene.Name);
        var window = new RaylibWindow(new WindowOptions { Width = width, Height = height, Frames = frames, ScreenshotDir = screenshotDir, ScreenshotEvery = Math.Max(1, frames - 1) })
        {
            Ui = new RaylibUiRenderer(),
        };
        return window.Run(host);
    }
}
