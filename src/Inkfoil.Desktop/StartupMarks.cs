using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Inkfoil.Desktop;

/// <summary>
/// Milestones of a windowed start, in milliseconds since the process started, so the frame log can say where
/// start-up went (runtime, content, window, font, sound, first frames).
/// </summary>
internal static class StartupMarks
{
    private static readonly DateTime s_processStart = Process.GetCurrentProcess().StartTime;
    private static readonly List<(string name, double ms)> s_marks = new();

    public static double SinceProcessStart => (DateTime.Now - s_processStart).TotalMilliseconds;

    // The game loads on its own thread while the window opens, so both mark.
    public static void Mark(string name)
    {
        lock (s_marks) s_marks.Add((name, SinceProcessStart));
    }

    /// <summary>"name=ms ..." for every mark so far.</summary>
    public static string Line()
    {
        var b = new StringBuilder();
        lock (s_marks)
        foreach (var (name, ms) in s_marks)
        {
            if (b.Length > 0) b.Append(' ');
            b.Append(CultureInfo.InvariantCulture, $"{name}={ms:F0}");
        }
        return b.ToString();
    }
}
