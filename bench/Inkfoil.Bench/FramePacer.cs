using System.Diagnostics;

namespace Inkfoil.Bench;

/// <summary>
/// Holds a frame rate the way the desktop window does: frames start on a steady beat, and a late frame starts the
/// beat again from itself instead of rushing the next ones.
/// </summary>
public sealed class FramePacer(int fps)
{
    private readonly long _period = Stopwatch.Frequency / fps;
    private long _next;

    /// <summary>Call when a frame's work is done: waits until the next frame's start.</summary>
    public void Wait()
    {
        long now = Stopwatch.GetTimestamp();
        _next = _next == 0 ? now + _period : _next + _period;
        if (_next <= now)
        {
            _next = now;
            return;
        }
        while (true)
        {
            long left = _next - Stopwatch.GetTimestamp();
            if (left <= 0) break;
            double ms = left * 1000.0 / Stopwatch.Frequency;
            // A sleep can oversleep by a millisecond or so; the last stretch yields instead.
            if (ms > 2.0) Thread.Sleep((int)(ms - 1.5));
            else Thread.Yield();
        }
    }
}
