namespace Inkfoil.Engine;

/// <summary>Advances every live tween once a frame, after the timed routines and before the late step.</summary>
internal static class TweenSystem
{
    private static readonly List<Tween> s_tweens = new(64);
    private static bool s_updating;

    internal static int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in s_tweens) if (t.IsActive() && t.Parent == null) n++;
            return n;
        }
    }

    internal static List<Tween> All => s_tweens;

    internal static void Add(Tween t) => s_tweens.Add(t);

    private static Tween? s_dead;

    /// <summary>
    /// Takes a finished tween out of its place in the queue (a tween killed this frame stays queued until the pass
    /// ends), leaving a dead one there, so it can be queued last again without being advanced twice or out of turn.
    /// </summary>
    internal static void Unqueue(Tween t)
    {
        int i = s_tweens.IndexOf(t);
        if (i < 0) return;
        if (s_dead == null)
        {
            // Made once; its constructor queues it last, which is not where it is wanted.
            var dead = new ValueTweener<float, FloatMath>(static () => 0f, static _ => { }, 0f, 0f);
            s_tweens.RemoveAt(s_tweens.Count - 1);
            dead.KillInternal(false);
            s_dead = dead;
        }
        s_tweens[i] = s_dead;
    }

    internal static void Update()
    {
        float dt = Time.deltaTime;
        float udt = Time.unscaledDeltaTime;
        s_updating = true;
        // Tweens created by callbacks during this pass start next frame.
        int count = s_tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = s_tweens[i];
            if (!t.IsActive() || t.Parent != null) continue;
            if (t.TargetGone) { t.KillInternal(false); continue; }
            try
            {
                t.Advance(t.Unscaled ? udt : dt);
            }
            catch (Exception e)
            {
                // One faulty callback must not stop every other animation.
                Debug.LogException(e);
                t.KillInternal(false);
            }
        }
        s_updating = false;
        Compact();
    }

    /// <summary>Drops dead tweens in place, keeping order and the list's storage.</summary>
    private static void Compact()
    {
        if (s_updating) return;
        int w = 0;
        for (int r = 0; r < s_tweens.Count; r++)
        {
            var t = s_tweens[r];
            if (!t.IsActive() || t.Parent != null) continue;
            s_tweens[w++] = t;
        }
        if (w < s_tweens.Count) s_tweens.RemoveRange(w, s_tweens.Count - w);
    }

    internal static void Reset()
    {
        s_tweens.Clear();
        s_updating = false;
        Tween.DefaultEase = Ease.OutQuad;
    }

    /// <summary>A scene was unloaded: tweens bound to its destroyed objects end quietly.</summary>
    internal static void OnSceneUnloaded()
    {
        foreach (var t in s_tweens)
            if (t.IsActive() && t.TargetGone) t.KillInternal(false);
        Compact();
    }

    internal static int KillWhere(Func<Tween, bool> match, bool complete) => KillWhere(match, static (t, m) => m(t), complete);

    /// <summary>Kills the live top-level tweens that match; the state lets a caller pass a static test (no closure).</summary>
    internal static int KillWhere<TState>(TState state, Func<Tween, TState, bool> match, bool complete)
    {
        int n = 0;
        int count = s_tweens.Count;
        for (int i = 0; i < count && i < s_tweens.Count; i++)
        {
            var t = s_tweens[i];
            if (!t.IsActive() || t.Parent != null || !match(t, state)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }
}
