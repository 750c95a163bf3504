namespace Inkfoil.Engine;

/// <summary>Where <see cref="Clock"/> reads the wall-clock time from.</summary>
public interface IClockSource
{
    /// <summary>The current time in UTC (<see cref="DateTimeKind.Utc"/>).</summary>
    DateTime UtcNow { get; }
}

/// <summary>The machine's clock.</summary>
public sealed class SystemClock : IClockSource
{
    public static readonly SystemClock Instance = new();
    private SystemClock() { }
    public DateTime UtcNow => DateTime.UtcNow;
}

/// <summary>A clock that only moves when told to: for tests, replays and debug tools.</summary>
public sealed class ManualClock : IClockSource
{
    private DateTime _now;

    /// <summary>Starts at <paramref name="start"/> (taken as UTC when its kind is unspecified).</summary>
    public ManualClock(DateTime start) => Set(start);

    /// <summary>Starts at a fixed, unremarkable instant, so runs agree.</summary>
    public ManualClock() : this(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc)) { }

    public DateTime UtcNow => _now;

    public void Set(DateTime utc) =>
        _now = utc.Kind switch
        {
            DateTimeKind.Utc => utc,
            DateTimeKind.Local => utc.ToUniversalTime(),
            _ => DateTime.SpecifyKind(utc, DateTimeKind.Utc),
        };

    /// <summary>Moves the clock by <paramref name="by"/> (backwards too, as a changed system clock does).</summary>
    public void Advance(TimeSpan by) => _now = _now.Add(by);
}

/// <summary>
/// The one door to wall-clock time (mission deadlines, ticket refills, log stamps). Game code reads
/// <see cref="UtcNow"/> here and never the machine clock, so tests and replays can replace the source.
/// The source survives engine resets, so a game restarted in a test keeps the moved clock.
/// </summary>
public static class Clock
{
    private static IClockSource s_source = SystemClock.Instance;

    /// <summary>The current time in UTC from the active source.</summary>
    public static DateTime UtcNow
    {
        get
        {
            var now = s_source.UtcNow;
            if (now.Kind != DateTimeKind.Utc) now = now.Kind == DateTimeKind.Local ? now.ToUniversalTime() : DateTime.SpecifyKind(now, DateTimeKind.Utc);
            Read?.Invoke(now);
            return now;
        }
    }

    /// <summary>The active source.</summary>
    public static IClockSource Source => s_source;

    /// <summary>Raised with every reading (a recorder can keep them to replay the run exactly).</summary>
    public static event Action<DateTime>? Read;

    /// <summary>Replaces the source until the returned handle is disposed, which puts the previous one back.</summary>
    public static IDisposable Use(IClockSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        var previous = s_source;
        s_source = source;
        return new Restore(previous);
    }

    /// <summary>Goes back to the machine's clock.</summary>
    public static void UseSystemClock() => s_source = SystemClock.Instance;

    private sealed class Restore(IClockSource previous) : IDisposable
    {
        private bool _done;
        public void Dispose()
        {
            if (_done) return;
            _done = true;
            s_source = previous;
        }
    }
}
