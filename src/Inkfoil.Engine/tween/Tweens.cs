namespace Inkfoil.Engine;

/// <summary>Creates tweens and controls them as a whole.</summary>
public static class Tweens
{
    /// <summary>Tweens a float read and written through a getter and a setter.</summary>
    public static Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        new ValueTweener<float, FloatMath>(getter, setter, endValue, duration);

    /// <summary>Tweens an integer; the value moves in whole steps, rounded.</summary>
    public static Tweener<int> To(Func<int> getter, Action<int> setter, int endValue, float duration) =>
        new ValueTweener<int, IntMath>(getter, setter, endValue, duration);

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        new ValueTweener<Vector2, Vector2Math>(getter, setter, endValue, duration);

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        new ValueTweener<Vector3, Vector3Math>(getter, setter, endValue, duration);

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        new ValueTweener<Color, ColorMath>(getter, setter, endValue, duration);

    /// <summary>Turns a rotation along the shortest arc.</summary>
    public static Tweener<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration) =>
        new ValueTweener<Quaternion, QuaternionMath>(getter, setter, endValue, duration);

    /// <summary>Tweens only the alpha of a colour, leaving its hue alone.</summary>
    public static Tweener<float> ToAlpha(Func<Color> getter, Action<Color> setter, float endAlpha, float duration) =>
        new ValueTweener<float, FloatMath>(() => getter().a, a => setter(getter().WithAlpha(a)), endAlpha, duration);

    /// <summary>Runs a number from <paramref name="from"/> to <paramref name="to"/> and hands every step to <paramref name="onValue"/>.</summary>
    public static Tweener<float> Value(float from, float to, float duration, Action<float> onValue)
        => new ValueTweener<float, FloatMath>(() => from, onValue, to, duration);

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> (scaled time unless asked otherwise).</summary>
    public static Tween Delay(float seconds, Action action, bool unscaledTime = false)
    {
        var t = new ValueTweener<float, FloatMath>(static () => 0f, static _ => { }, 0f, seconds).SetEase(Ease.Linear).SetUpdate(unscaledTime);
        t.CompleteCallback = action;
        return t;
    }

    /// <summary>An empty sequence to fill with Append, Join, Insert and callbacks.</summary>
    public static Sequence Sequence() => new();

    /// <summary>Kills every tween; with <paramref name="complete"/> each jumps to its end first.</summary>
    public static int KillAll(bool complete = false) => TweenSystem.KillWhere(static _ => true, complete);

    /// <summary>Kills the tweens whose target or id is <paramref name="targetOrId"/>.</summary>
    public static int Kill(object targetOrId, bool complete = false) =>
        TweenSystem.KillWhere(targetOrId, static (t, key) => Matches(t, key), complete);

    public static int Complete(object targetOrId) => TweenSystem.KillWhere(targetOrId, static (t, key) => Matches(t, key), true);

    public static void Pause(object targetOrId)
    {
        foreach (var t in TweenSystem.All) if (t.IsActive() && t.Parent == null && Matches(t, targetOrId)) t.Pause();
    }

    public static void Play(object targetOrId)
    {
        foreach (var t in TweenSystem.All) if (t.IsActive() && t.Parent == null && Matches(t, targetOrId)) t.Play();
    }

    public static void PauseAll()
    {
        foreach (var t in TweenSystem.All) if (t.IsActive() && t.Parent == null) t.Pause();
    }

    public static void PlayAll()
    {
        foreach (var t in TweenSystem.All) if (t.IsActive() && t.Parent == null) t.Play();
    }

    /// <summary>True if a live tween animates <paramref name="targetOrId"/>.</summary>
    public static bool IsTweening(object targetOrId, bool alsoCheckIfPlaying = false)
    {
        foreach (var t in TweenSystem.All)
            if (t.IsActive() && t.Parent == null && Matches(t, targetOrId) && (!alsoCheckIfPlaying || t.IsPlaying())) return true;
        return false;
    }

    /// <summary>Number of live top-level tweens and sequences.</summary>
    public static int TotalActive => TweenSystem.ActiveCount;

    private static bool Matches(Tween t, object key) =>
        ReferenceEquals(t.TargetObject, key) || (t.IdObject != null && Equals(t.IdObject, key));
}
