using System.Diagnostics;

namespace Inkfoil.Engine;

/// <summary>
/// Holds a frame rate: frames start on a steady beat of <see cref="Fps"/>. A late frame is not made up for by rushing
/// the next ones: the beat starts again from it. The window paces itself with one, and the benchmark paces a headless
/// run the same way.
/// </summary>
public sealed class FramePacer(int fps)
{
    private int _fps = fps;
    private long _next;

    /// <summary>The rate held; 0 or less holds none. Changing it starts the beat again.</summary>
    public int Fps
    {
        get => _fps;
        set
        {
            _fps = value;
            _next = 0;
        }
    }

    /// <summary>Waits until the next frame's start, the frame's work having ended at <paramref name="now"/> (a
    /// <see cref="Stopwatch"/> timestamp). Returns the milliseconds waited.</summary>
    public double Wait(long now)
    {
        if (_fps <= 0) return 0;
        long period = Stopwatch.Frequency / _fps;
        _next = _next == 0 ? now + period : _next + period;
        if (_next <= now)
        {
            _next = now;
            return 0;
        }
        long start = Stopwatch.GetTimestamp();
        while (true)
        {
            long left = _next - Stopwatch.GetTimestamp();
            if (left <= 0) break;
            double ms = left * 1000.0 / Stopwatch.Frequency;
            // A sleep can oversleep by a millisecond or so; the last stretch yields instead.
            if (ms > 2.0) Thread.Sleep((int)(ms - 1.5));
            else Thread.Yield();
        }
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    /// <summary>As <see cref="Wait(long)"/>, from this moment.</summary>
    public double Wait() => Wait(Stopwatch.GetTimestamp());
}
