namespace Inkfoil.Game;

/// <summary>
/// Local stand-in for the publisher's services kit: reports itself initialised a couple of frames
/// after start-up, in whichever scene is active then, like the real kit does after its network handshake.
/// </summary>
public static class ServicesKit
{
    private static Action? s_initialized;
    private static int s_framesLeft = -1;
    private static bool s_hooked;

    /// <summary>Frames between <see cref="Begin"/> and the initialised notification.</summary>
    public const int StartupFrames = 2;

    public static bool IsInitialized { get; private set; }

    /// <summary>Raised once when the kit is ready. Handlers added after that are called at once.</summary>
    public static event Action? Initialized
    {
        add
        {
            if (IsInitialized) { value?.Invoke(); return; }
            s_initialized += value;
        }
        remove => s_initialized -= value;
    }

    /// <summary>Starts the kit; the notification follows after <see cref="StartupFrames"/> frames.</summary>
    public static void Begin()
    {
        if (!s_hooked)
        {
            s_hooked = true;
            EngineServices.OnLateFrame(Tick);
            EngineServices.OnReset(Reset);
        }
        if (IsInitialized || s_framesLeft >= 0) return;
        s_framesLeft = StartupFrames;
    }

    private static void Tick()
    {
        if (s_framesLeft < 0 || IsInitialized) return;
        if (--s_framesLeft > 0) return;
        s_framesLeft = -1;
        IsInitialized = true;
        var handlers = s_initialized;
        s_initialized = null;
        if (handlers == null) return;
        foreach (Action h in handlers.GetInvocationList())
        {
            try { h(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    /// <summary>Forgets everything (a new engine host starts a fresh process state).</summary>
    public static void Reset()
    {
        s_initialized = null;
        s_framesLeft = -1;
        IsInitialized = false;
        ConsentService.Reset();
        AdMediation.Reset();
    }
}

/// <summary>Stand-in for the kit's consent service. No consent dialog applies on a desktop unless set.</summary>
public static class ConsentService
{
    public static bool ConsentDialogApplies { get; set; }

    public static bool AdConsentGranted { get; private set; }

    public static event Action? AdConsentUpdated;

    /// <summary>Records the player's answer and notifies listeners.</summary>
    public static void SetAdConsent(bool granted)
    {
        AdConsentGranted = granted;
        AdConsentUpdated?.Invoke();
    }

    internal static void Reset()
    {
        ConsentDialogApplies = false;
        AdConsentGranted = false;
        AdConsentUpdated = null;
    }
}

/// <summary>Stand-in for the ad-mediation SDK's consent switch.</summary>
public static class AdMediation
{
    public static bool UserHasGivenConsent { get; set; }

    internal static void Reset() => UserHasGivenConsent = false;
}
