namespace Inkfoil.Game;

/// <summary>
/// A deliberate fault outside every component, for checking the crash path end to end (log file, save, the
/// message in the window). Offered in the debug menu only.
/// </summary>
public static class DebugCrash
{
    private static int s_framesLeft = -1;

    static DebugCrash() => EngineServices.OnReset(() => s_framesLeft = -1);

    /// <summary>The frame loop throws after <paramref name="frames"/> more frames.</summary>
    public static void Arm(int frames = 0)
    {
        s_framesLeft = Math.Max(0, frames);
        EngineServices.OnLateFrame(Tick);
    }

    private static void Tick()
    {
        if (s_framesLeft < 0) return;
        if (s_framesLeft-- > 0) return;
        s_framesLeft = -1;
        throw new InvalidOperationException("Crash requested from the debug menu");
    }
}
