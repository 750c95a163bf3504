namespace Inkfoil.Game;

/// <summary>How a stored deadline read back.</summary>
public enum DeadlineRead
{
    /// <summary>A readable deadline no further ahead than one period.</summary>
    Ok,
    /// <summary>The text could not be parsed; replaced by now + one period.</summary>
    Unreadable,
    /// <summary>More than one period ahead (the system clock was set back); replaced by now + one period.</summary>
    TooFar,
}

/// <summary>
/// A refresh deadline kept in the settings store as local date-time text, read through the game clock.
/// A stamp never set reads as the earliest date-time and so counts as passed.
/// </summary>
public static class StoredDeadline
{
    // A stamp holds whole seconds; a fresh one may sit this far past now + period after rounding.
    private static readonly TimeSpan s_slack = TimeSpan.FromMinutes(1);

    /// <summary>Reads <paramref name="stamp"/>; an unreadable or too-far deadline is replaced and stored at once.</summary>
    public static DateTime Read(TimeStamp stamp, TimeSpan period, out DeadlineRead how)
    {
        var now = Clock.UtcNow;
        var text = SaveMgr.GetTimeStamp(stamp);
        if (!TryParse(text, out var deadline))
        {
            how = DeadlineRead.Unreadable;
            Debug.LogWarning($"Stored {stamp} '{text}' is unreadable; the next refresh is one period from now");
            return Restart(stamp, now, period);
        }
        if (deadline > now + period + s_slack)
        {
            how = DeadlineRead.TooFar;
            Debug.LogWarning($"Stored {stamp} {deadline:u} lies beyond one period from now; the clock was changed");
            return Restart(stamp, now, period);
        }
        how = DeadlineRead.Ok;
        return deadline;
    }

    /// <summary>Stores now + <paramref name="period"/> and returns it (UTC).</summary>
    public static DateTime Restart(TimeStamp stamp, DateTime now, TimeSpan period)
    {
        var deadline = now + period;
        Write(stamp, deadline);
        return deadline;
    }

    /// <summary>Stores a UTC deadline in the local text form the store keeps.</summary>
    public static void Write(TimeStamp stamp, DateTime utc) =>
        SaveMgr.SetUpTimeStamp(stamp, SaveMgr.FormatTimeStamp(utc == DateTime.MinValue ? utc : utc.ToLocalTime()));

    /// <summary>Parses stored local text into UTC; the earliest date-time stays the earliest.</summary>
    public static bool TryParse(string? text, out DateTime utc)
    {
        utc = default;
        if (!SaveMgr.TryParseTimeStamp(text, out var local)) return false;
        utc = local == DateTime.MinValue ? DateTime.MinValue : DateTime.SpecifyKind(local, DateTimeKind.Local).ToUniversalTime();
        utc = DateTime.SpecifyKind(utc, DateTimeKind.Utc);
        return true;
    }

    /// <summary>
    /// Text for a remaining time from three formats (whole hours and minutes; minutes and seconds; seconds): hours
    /// from 2 hours left, minutes from 2 minutes left (the minutes component), else seconds.
    /// </summary>
    public static string FormatRemaining(TimeSpan t, IReadOnlyList<string> formats)
    {
        if (t < TimeSpan.Zero) t = TimeSpan.Zero;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        // Whole hours, so a full day reads as 24 hours and not as the 0 of its hours component.
        if (t.TotalHours >= 2) return string.Format(inv, formats[0], (int)t.TotalHours, t.Minutes);
        if (t.Minutes >= 2) return string.Format(inv, formats[1], t.Minutes, t.Seconds);
        return string.Format(inv, formats[2], t.Seconds);
    }
}
