/*
 * Checks that Clock takes its time from a replaceable source. Clock.Use installs a ManualClock and
 * returns a handle; while the handle is held, Clock.UtcNow follows the manual clock, which the
 * tests move with Advance. The source and the Clock.Read event are static, so a test that changes
 * either one puts it back before it ends.
 */
namespace Inkfoil.Engine.Tests.Core;

public class ClockTests
{
    [Fact]
    public void A_manual_clock_replaces_the_machine_clock_until_its_handle_is_disposed()
    {
        var start = new DateTime(2030, 5, 1, 8, 0, 0, DateTimeKind.Utc);
        var clock = new ManualClock(start);
        using (Clock.Use(clock))
        {
            Assert.Equal(start, Clock.UtcNow);
            clock.Advance(TimeSpan.FromHours(25));
            Assert.Equal(start.AddHours(25), Clock.UtcNow);
            clock.Advance(TimeSpan.FromDays(-3));
            // 25 hours forward and 72 back leave the clock 47 hours before its start, so a manual
            // clock may also run backwards.
            Assert.Equal(start.AddHours(25 - 72), Clock.UtcNow);
            Assert.Equal(DateTimeKind.Utc, Clock.UtcNow.Kind);
        }
        Assert.Same(SystemClock.Instance, Clock.Source);
        Assert.InRange(Clock.UtcNow, DateTime.UtcNow.AddMinutes(-5), DateTime.UtcNow.AddMinutes(5));
    }

    [Fact]
    public void The_clock_survives_an_engine_reset_and_reports_every_reading()
    {
        var clock = new ManualClock();
        using var moved = Clock.Use(clock);
        _ = new EngineHost();
        var seen = new List<DateTime>();
        // A named local function, so the finally block can remove the same handler that was added.
        void OnRead(DateTime t) => seen.Add(t);
        Clock.Read += OnRead;
        try
        {
            var a = Clock.UtcNow;
            clock.Advance(TimeSpan.FromSeconds(90));
            var b = Clock.UtcNow;
            Assert.Equal(new[] { a, b }, seen);
            Assert.Equal(TimeSpan.FromSeconds(90), b - a);
        }
        finally { Clock.Read -= OnRead; }
    }

    [Fact]
    public void Unspecified_times_are_taken_as_utc()
    {
        var clock = new ManualClock(new DateTime(2030, 1, 2, 3, 4, 5, DateTimeKind.Unspecified));
        Assert.Equal(DateTimeKind.Utc, clock.UtcNow.Kind);
        Assert.Equal(new DateTime(2030, 1, 2, 3, 4, 5, DateTimeKind.Utc), clock.UtcNow);
    }
}
