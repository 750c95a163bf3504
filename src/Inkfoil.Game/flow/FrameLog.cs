using System.Globalization;

namespace Inkfoil.Game;

/// <summary>
/// <c>--frame-log FILE</c>: one line per frame, <c>frame update_ms draw_ms present_ms wait_ms shown_ms</c>, for
/// looking at where a slow frame went. The work is update + draw + present; wait is the sleep that holds the
/// frame rate; shown is the time since the previous frame reached the screen, what a player sees (0 without a
/// window). Lines starting with '#' are notes (the header, start-up time).
/// </summary>
public sealed class FrameLog : IDisposable
{
    private readonly StreamWriter _w;
    private readonly char[] _line = new char[128];

    public FrameLog(string path)
    {
        try
        {
            _w = new StreamWriter(path, append: false) { AutoFlush = false };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new LaunchOptionsException($"--frame-log cannot write '{path}': {e.Message}");
        }
        _w.WriteLine("# frame update_ms draw_ms present_ms wait_ms shown_ms");
    }

    public void Note(string text) => _w.WriteLine("# " + text);

    public void Frame(int frame, double updateMs, double drawMs, double presentMs, double waitMs = 0, double shownMs = 0)
    {
        // Formatted into one buffer: logging a frame must not cost the frame an allocation.
        var span = _line.AsSpan();
        int n = 0;
        frame.TryFormat(span, out int k, default, CultureInfo.InvariantCulture); n += k;
        n += Put(span[n..], updateMs);
        n += Put(span[n..], drawMs);
        n += Put(span[n..], presentMs);
        n += Put(span[n..], waitMs);
        n += Put(span[n..], shownMs);
        _w.Write(_line, 0, n);
        _w.Write('\n');
    }

    private static int Put(Span<char> span, double ms)
    {
        span[0] = ' ';
        ms.TryFormat(span[1..], out int k, "F3", CultureInfo.InvariantCulture);
        return k + 1;
    }

    public void Dispose()
    {
        _w.Flush();
        _w.Dispose();
    }
}
