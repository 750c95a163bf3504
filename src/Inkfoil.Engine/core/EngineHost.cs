namespace Inkfoil.Engine;

/// <summary>
/// Runs frames in the engine's fixed order. Hosts (desktop window, headless runner, tests) own one.
/// </summary>
public sealed class EngineHost
{
    private float _fixedAccumulator;

    /// <summary>Maximum physics steps taken in one frame while catching up.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 10;

    /// <summary>Called between the late step and the end-of-frame routines (the backend draws here).</summary>
    public Action? Draw { get; set; }

    /// <summary>Replaces each frame's real delta before it is used (a replay plays the recorded ones).</summary>
    public Func<float, float>? FrameDelta { get; set; }

    /// <summary>Frames run (not counting frames held while the window is in the background).</summary>
    public int FramesRun { get; private set; }

    /// <summary>Raised once input and time are latched for a frame, with the frame's delta (a recorder keeps both).</summary>
    public Action<float>? FrameBegun { get; set; }

    /// <summary>Number of physics steps run by the last frame.</summary>
    public int LastFixedSteps { get; private set; }

    public static EngineHost? Current { get; private set; }

    /// <summary>Clears every static of the engine; each host starts from a clean process state.</summary>
    public EngineHost()
    {
        ResetEngineState();
        Current = this;
        Application.isPlaying = true;
    }

    public static void ResetEngineState()
    {
        // Destroy what a previous host left so component hooks (physics bodies) let go.
        World.Reset();
        Coroutines.Reset();
        SceneManager.Reset();
        TweenSystem.Reset();
        PhysicsSystem.Reset();
        Time.Reset();
        Input.Reset();
        Debug.Reset();
        Application.Reset();
        EngineServices.Reset();
    }

    /// <summary>Loads the first scene (running the start-up hooks).</summary>
    public void Start(string firstScene)
    {
        SceneManager.LoadScene(firstScene);
    }

    /// <summary>Runs one frame of <paramref name="realDelta"/> seconds.</summary>
    public void RunFrame(float realDelta)
    {
        if (Application.isPausedInBackground)
        {
            // Frozen like a paused game: the picture is redrawn as it stands, no time or input is taken.
            Draw?.Invoke();
            return;
        }
        if (FrameDelta != null) realDelta = FrameDelta(realDelta);
        FramesRun++;
        Input.BeginFrame();
        Time.BeginFrame(realDelta);
        FrameBegun?.Invoke(realDelta);
        SceneManager.Tick();
        World.RunPendingStarts();

        LastFixedSteps = 0;
        _fixedAccumulator += Time.deltaTime;
        float step = Time.fixedDeltaTime;
        while (_fixedAccumulator >= step - 1e-6f && LastFixedSteps < MaxFixedStepsPerFrame)
        {
            _fixedAccumulator -= step;
            Time.fixedTime += step;
            World.RunFixedUpdate();
            PhysicsSystem.Step(step);
            Coroutines.TickFixed();
            LastFixedSteps++;
        }
        if (LastFixedSteps == MaxFixedStepsPerFrame) _fixedAccumulator = MathF.Min(_fixedAccumulator, step);

        World.RunUpdate();
        Coroutines.Tick(false);
        TweenSystem.Update();
        World.RunLateUpdate();
        EngineServices.LateFrame();
        Draw?.Invoke();
        World.RunPendingStarts();
        Coroutines.Tick(true);
        World.ProcessDestroys();
    }

    /// <summary>Runs frames until the condition holds; false if it never did within the limit.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames, float dt = 1f / 60f)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            RunFrame(dt);
        }
        return condition();
    }

    public void RunFrames(int frames, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) RunFrame(dt);
    }

    public void RunSeconds(float seconds, float dt = 1f / 60f) => RunFrames((int)MathF.Ceiling(seconds / dt - 1e-4f), dt);
}

/// <summary>Per-frame hooks of engine modules that are not components (UI input, camera rig).</summary>
public static class EngineServices
{
    private static readonly List<Action> s_lateFrame = new();
    private static readonly List<Action> s_reset = new();

    /// <summary>Registers a hook run after the late step of every frame.</summary>
    public static void OnLateFrame(Action a) { if (!s_lateFrame.Contains(a)) s_lateFrame.Add(a); }

    /// <summary>Registers a hook run whenever a new host resets the engine.</summary>
    public static void OnReset(Action a) { if (!s_reset.Contains(a)) s_reset.Add(a); }

    internal static void LateFrame()
    {
        for (int i = 0; i < s_lateFrame.Count; i++) s_lateFrame[i]();
    }

    internal static void Reset()
    {
        foreach (var r in s_reset) r();
    }
}
