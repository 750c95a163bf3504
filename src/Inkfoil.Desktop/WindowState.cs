using System.Globalization;
using Inkfoil.Engine;

namespace Inkfoil.Desktop;

/// <summary>A rectangle on the desktop in screen pixels (top-left origin).</summary>
public readonly record struct ScreenRect(int X, int Y, int Width, int Height)
{
    public long OverlapArea(ScreenRect o)
    {
        long w = Math.Min(X + Width, o.X + o.Width) - Math.Max(X, o.X);
        long h = Math.Min(Y + Height, o.Y + o.Height) - Math.Max(Y, o.Y);
        return w > 0 && h > 0 ? w * h : 0;
    }
}

/// <summary>
/// Where the window was and whether it was fullscreen, kept in settings.json so the next start opens it the
/// same way. The rectangle is the windowed one, also while fullscreen, so leaving fullscreen restores it.
/// </summary>
public sealed record WindowState(ScreenRect Windowed, bool Fullscreen)
{
    public const string KeyX = "WindowX", KeyY = "WindowY", KeyWidth = "WindowWidth", KeyHeight = "WindowHeight", KeyFullscreen = "WindowFullscreen";
    public const int MinWidth = 90, MinHeight = 160;

    /// <summary>The state saved last time, or null when none (or an unusable one) is stored.</summary>
    public static WindowState? Load()
    {
        if (!PlayerPrefs.HasKey(KeyWidth) || !PlayerPrefs.HasKey(KeyHeight)) return null;
        int w = PlayerPrefs.GetInt(KeyWidth), h = PlayerPrefs.GetInt(KeyHeight);
        if (w < MinWidth || h < MinHeight || w > 16384 || h > 16384) return null;
        int x = PlayerPrefs.GetInt(KeyX, int.MinValue), y = PlayerPrefs.GetInt(KeyY, int.MinValue);
        // A size without a place still opens at that size, where the desktop puts it.
        if (x == int.MinValue || y == int.MinValue) x = y = int.MinValue;
        return new WindowState(new ScreenRect(x, y, w, h), PlayerPrefs.GetInt(KeyFullscreen) != 0);
    }

    /// <summary>Whether the stored rectangle has a place (a size alone leaves placing to the desktop).</summary>
    public bool HasPosition => Windowed.X != int.MinValue;

    /// <summary>Writes the state into the settings store (saved with the settings on close).</summary>
    public void Save()
    {
        PlayerPrefs.SetInt(KeyX, Windowed.X);
        PlayerPrefs.SetInt(KeyY, Windowed.Y);
        PlayerPrefs.SetInt(KeyWidth, Windowed.Width);
        PlayerPrefs.SetInt(KeyHeight, Windowed.Height);
        PlayerPrefs.SetInt(KeyFullscreen, Fullscreen ? 1 : 0);
    }

    /// <summary>
    /// Puts a saved rectangle wholly on a monitor: the one it overlaps most, or the first (primary) one when it
    /// is on none of them (a monitor unplugged since), shrunk to fit when the monitor is smaller.
    /// </summary>
    public static ScreenRect Clamp(ScreenRect r, IReadOnlyList<ScreenRect> monitors)
    {
        int w = Math.Max(MinWidth, r.Width), h = Math.Max(MinHeight, r.Height);
        if (monitors.Count == 0) return r with { Width = w, Height = h };
        var best = monitors[0];
        long bestArea = 0;
        foreach (var m in monitors)
        {
            long a = m.OverlapArea(r);
            if (a > bestArea) { bestArea = a; best = m; }
        }
        w = Math.Min(w, Math.Max(MinWidth, best.Width));
        h = Math.Min(h, Math.Max(MinHeight, best.Height));
        if (r.X == int.MinValue) return new ScreenRect(best.X + (best.Width - w) / 2, best.Y + (best.Height - h) / 2, w, h);
        int x = Math.Clamp(r.X, best.X, Math.Max(best.X, best.X + best.Width - w));
        int y = Math.Clamp(r.Y, best.Y, Math.Max(best.Y, best.Y + best.Height - h));
        return new ScreenRect(x, y, w, h);
    }

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"{Windowed.Width}x{Windowed.Height}+{Windowed.X}+{Windowed.Y}{(Fullscreen ? " fullscreen" : "")}");
}
