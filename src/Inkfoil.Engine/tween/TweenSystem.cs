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

    internal static int KillWhere(Func<Tween, bool> match, bool complete)
    {
        int n = 0;
        int count = s_tweens.Count;
        for (int i = 0; i < count && i < s_tweens.Count; i++)
        {
            var t = s_tweens[i];
            if (!t.IsActive() || t.Parent != null || !match(t)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }
}
