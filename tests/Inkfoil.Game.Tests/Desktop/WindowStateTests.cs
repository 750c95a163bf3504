using Inkfoil.Desktop;
using Inkfoil.Engine;

namespace Inkfoil.Game.Tests.Desktop;

/// <summary>The window's size, place and fullscreen state survive a restart and always open on a monitor.</summary>
public class WindowStateTests
{
    private static readonly ScreenRect[] TwoMonitors = { new(0, 0, 1920, 1080), new(1920, 0, 1280, 1024) };

    [Theory]
    // on the first monitor: kept as it is
    [InlineData(100, 50, 540, 960, 100, 50, 540, 960)]
    // mostly on the second monitor: pulled wholly onto it
    [InlineData(2800, 300, 540, 960, 2660, 64, 540, 960)]
    // off every monitor (a monitor unplugged since): onto the first one
    [InlineData(9000, 7000, 540, 960, 1380, 120, 540, 960)]
    [InlineData(-4000, -900, 540, 960, 0, 0, 540, 960)]
    // taller than any monitor: shrunk to the monitor it is on
    [InlineData(10, 10, 1200, 2400, 10, 0, 1200, 1080)]
    public void ASavedWindow_RoundTripsThroughTheSettings_AndOpensOnAMonitor(int x, int y, int w, int h, int wantX, int wantY, int wantW, int wantH)
    {
        using var game = new GameHarness();
        new WindowState(new ScreenRect(x, y, w, h), Fullscreen: true).Save();
        PlayerPrefs.Save();
        PlayerPrefs.Reload();

        var loaded = WindowState.Load();
        Assert.NotNull(loaded);
        Assert.Equal(new ScreenRect(x, y, w, h), loaded.Windowed);
        Assert.True(loaded.Fullscreen);
        var placed = WindowState.Clamp(loaded.Windowed, TwoMonitors);
        Assert.Equal(new ScreenRect(wantX, wantY, wantW, wantH), placed);
        Assert.Contains(TwoMonitors, m => m.OverlapArea(placed) == (long)placed.Width * placed.Height);
    }

    [Theory]
    [InlineData("{}")]
    [InlineData("{\"WindowWidth\": 10, \"WindowHeight\": 20}")]
    [InlineData("{\"WindowWidth\": \"wide\", \"WindowHeight\": 960}")]
    [InlineData("{\"WindowWidth\": 99999999, \"WindowHeight\": 960}")]
    public void NoUsableSavedState_OpensTheDefaultWindow(string settings)
    {
        using var game = new GameHarness(prepare: d => File.WriteAllText(Path.Combine(d, PlayerPrefs.FileName), settings));
        Assert.Null(WindowState.Load());
    }

    [Fact]
    public void ASizeWithoutAPlace_IsCentredOnTheFirstMonitor()
    {
        using var game = new GameHarness(prepare: d => File.WriteAllText(Path.Combine(d, PlayerPrefs.FileName), "{\"WindowWidth\": 600, \"WindowHeight\": 1000}"));
        var loaded = WindowState.Load();
        Assert.NotNull(loaded);
        Assert.False(loaded.HasPosition);
        Assert.Equal(new ScreenRect(660, 40, 600, 1000), WindowState.Clamp(loaded.Windowed, TwoMonitors));
    }
}
