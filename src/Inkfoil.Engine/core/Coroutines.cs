using System.Collections;

namespace Inkfoil.Engine;

/// <summary>Handle of a running timed routine.</summary>
public sealed class Coroutine
{
    // The running routine, and the ones it waits inside (made only when a routine nests another).
    internal IEnumerator? Top;
    internal Stack<IEnumerator>? Outer;
    internal MonoBehaviour? Owner;
    internal object? Wait;
    internal float WaitUntilTime;
    internal bool AtEndOfFrame;
    internal bool Done;
    internal int ResumeFrame;
    // A delayed call (Invoke with a previous handle): the action it makes once its wait is over, or the step it
    // then makes once a frame until the step says it is done.
    internal Action? Call;
    internal Func<bool>? Step;

    public bool IsRunning => !Done;
}

/// <summary>Base of the things a routine can yield to pause.</summary>
public abstract class YieldInstruction { }

/// <summary>Resume after a number of scaled seconds.</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public readonly float Seconds;
    public WaitForSeconds(float seconds) { Seconds = seconds; }

    private static readonly Dictionary<float, WaitForSeconds> s_shared = new();
    private const int SharedLimit = 512;

    /// <summary>
    /// One wait per duration, shared by every routine that yields it (a wait holds nothing but its length), so a
    /// routine run again and again allocates no wait.
    /// </summary>
    public static WaitForSeconds Shared(float seconds)
    {
        lock (s_shared)
        {
            if (s_shared.TryGetValue(seconds, out var w)) return w;
            w = new WaitForSeconds(seconds);
            // Durations computed at random would fill the table for ever: past the limit they are made afresh.
            if (s_shared.Count < SharedLimit) s_shared[seconds] = w;
            return w;
        }
    }
}

/// <summary>Resume after a number of real seconds, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    public readonly float Seconds;
    public WaitForSecondsRealtime(float seconds) { Seconds = seconds; }
}

/// <summary>Resume at the end of the frame, after drawing.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Resume after the next physics step.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction { }

/// <summary>Resume once a condition holds (checked each frame).</summary>
public sealed class WaitUntil : YieldInstruction
{
    public readonly Func<bool> Predicate;
    public WaitUntil(Func<bool> predicate) { Predicate = predicate; }
}

/// <summary>Resume once a condition stops holding (checked each frame).</summary>
public sealed class WaitWhile : YieldInstruction
{
    public readonly Func<bool> Predicate;
    public WaitWhile(Func<bool> predicate) { Predicate = predicate; }
}

/// <summary>Drives every timed routine. Resumes run after the frame steps; end-of-frame waits after drawing.</summary>
internal static class Coroutines
{
    // Sized for a busy fight (every fighter's and part's delayed calls), so they do not grow in one.
    private static readonly List<Coroutine> s_running = new(512);
    private static readonly List<Coroutine> s_added = new(128);
    private static bool s_iterating;

    public static int Count => s_running.Count + s_added.Count;

    public static void Reset()
    {
        s_running.Clear();
        s_added.Clear();
    }

    public static Coroutine Start(MonoBehaviour owner, IEnumerator routine)
    {
        var co = new Coroutine { Owner = owner };
        if (owner.IsDestroyed || !owner.gameObject.activeInHierarchy)
        {
            Debug.LogWarning($"Coroutine couldn't be started because '{owner.name}' is inactive");
            co.Done = true;
            return co;
        }
        co.Top = routine;
        Advance(co);
        if (!co.Done)
        {
            if (s_iterating) s_added.Add(co); else s_running.Add(co);
        }
        return co;
    }

    private static readonly Coroutine s_gone = new() { Done = true };
    private static readonly Func<bool> s_over = static () => true;

    /// <summary>A delayed call of <paramref name="owner"/> that has already ended, for a later call to reuse.</summary>
    public static Coroutine Ended(MonoBehaviour owner) => new() { Owner = owner, Done = true, Step = s_over };

    /// <summary>
    /// Starts what the routine <c>yield return WaitForSeconds(delay); action();</c> would be, with the same
    /// timing and place in the order, reusing <paramref name="previous"/> when it is an ended delayed call of
    /// the same owner (its owner gave up the old handle).
    /// </summary>
    public static Coroutine StartCall(MonoBehaviour owner, Action action, float delay, Coroutine? previous) =>
        StartCall(owner, action, null, delay, previous);

    /// <summary>
    /// As the routine <c>yield return WaitForSeconds(delay); while (!step()) yield return null;</c>, reusing
    /// <paramref name="previous"/> as <see cref="StartCall(MonoBehaviour, Action, float, Coroutine?)"/> does.
    /// </summary>
    public static Coroutine StartSteps(MonoBehaviour owner, Func<bool> step, float delay, Coroutine? previous) =>
        StartCall(owner, null, step, delay, previous);

    private static Coroutine StartCall(MonoBehaviour owner, Action? action, Func<bool>? step, float delay, Coroutine? previous)
    {
        Coroutine co;
        if (previous != null && previous.Done && (previous.Call != null || previous.Step != null) && ReferenceEquals(previous.Owner, owner))
        {
            // A handle stopped this frame is still listed until the pass ends: its place is left empty, and
            // it joins the end as a new routine would.
            Unlist(previous);
            co = previous;
            co.Done = false;
            co.Wait = null;
            co.AtEndOfFrame = false;
        }
        else co = new Coroutine { Owner = owner };
        co.Call = action;
        co.Step = step;
        if (owner.IsDestroyed || !owner.gameObject.activeInHierarchy)
        {
            Debug.LogWarning($"Coroutine couldn't be started because '{owner.name}' is inactive");
            co.Done = true;
            return co;
        }
        // Where the routine's first step leaves it.
        var wait = WaitForSeconds.Shared(delay);
        co.Wait = wait;
        co.WaitUntilTime = Time.time + wait.Seconds;
        MarkNextFrame(co);
        if (s_iterating) s_added.Add(co); else s_running.Add(co);
        return co;
    }

    private static void Unlist(Coroutine co)
    {
        int i = s_running.IndexOf(co);
        if (i >= 0) s_running[i] = s_gone;
        i = s_added.IndexOf(co);
        if (i >= 0) s_added[i] = s_gone;
    }

    public static void Stop(Coroutine? co)
    {
        if (co == null) return;
        co.Done = true;
        co.Top = null;
        co.Outer?.Clear();
    }

    public static void StopAll(MonoBehaviour owner)
    {
        foreach (var c in s_running) if (c.Owner == (object)owner) Stop(c);
        foreach (var c in s_added) if (c.Owner == (object)owner) Stop(c);
    }

    public static void StopAllOn(GameObject go)
    {
        foreach (var c in s_running) if (c.Owner is { } o && o.gameObject == go) Stop(c);
        foreach (var c in s_added) if (c.Owner is { } o && o.gameObject == go) Stop(c);
    }

    /// <summary>Resumes routines whose wait is over. Called once a frame after Update.</summary>
    public static void Tick(bool endOfFrame)
    {
        s_iterating = true;
        try
        {
            for (int i = 0; i < s_running.Count; i++)
            {
                var co = s_running[i];
                if (co.Done) continue;
                if (!OwnerAlive(co)) { Stop(co); continue; }
                if (co.AtEndOfFrame != endOfFrame) continue;
                if (!Ready(co)) continue;
                Advance(co);
            }
        }
        finally
        {
            s_iterating = false;
        }
        s_running.RemoveAll(c => c.Done);
        if (s_added.Count > 0)
        {
            s_running.AddRange(s_added);
            s_added.Clear();
        }
    }

    /// <summary>Resumes routines waiting for a physics step.</summary>
    public static void TickFixed()
    {
        for (int i = 0; i < s_running.Count; i++)
        {
            var co = s_running[i];
            if (co.Done || co.Wait is not WaitForFixedUpdate) continue;
            co.Wait = null;
        }
    }

    private static bool OwnerAlive(Coroutine co) =>
        co.Owner is { } o && !o.IsDestroyed && o.gameObject.activeInHierarchy;

    private static bool Ready(Coroutine co)
    {
        if (Time.frameCount < co.ResumeFrame) return false;
        switch (co.Wait)
        {
            case null: return true;
            case WaitForSeconds: return Time.time >= co.WaitUntilTime;
            case WaitForSecondsRealtime: return Time.unscaledTime >= co.WaitUntilTime;
            case WaitForEndOfFrame: return true;
            case WaitForFixedUpdate: return false;
            case WaitUntil wu: return wu.Predicate();
            case WaitWhile ww: return !ww.Predicate();
            case Coroutine other: return other.Done;
            case AsyncOperation op: return op.isDone;
            default: return true;
        }
    }

    private static void Advance(Coroutine co)
    {
        co.Wait = null;
        co.AtEndOfFrame = false;
        if (co.Call != null || co.Step != null)
        {
            bool done = true;
            try
            {
                if (co.Call != null) co.Call();
                else done = co.Step!();
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
            if (done) co.Done = true;
            else MarkNextFrame(co);
            return;
        }
        // A nested routine runs its first part in the same frame, like a fresh start.
        int guard = 0;
        while (co.Top != null)
        {
            if (++guard > 10000) throw new InvalidOperationException("Routine nested too deeply");
            var top = co.Top;
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Debug.LogException(e);
                Stop(co);
                return;
            }
            if (co.Done) return;
            if (!moved)
            {
                co.Top = co.Outer is { Count: > 0 } outer ? outer.Pop() : null;
                continue;
            }
            var y = top.Current;
            switch (y)
            {
                case null:
                    co.Wait = null;
                    MarkNextFrame(co);
                    return;
                case IEnumerator nested:
                    (co.Outer ??= new Stack<IEnumerator>()).Push(top);
                    co.Top = nested;
                    continue;
                case WaitForSeconds ws:
                    co.Wait = ws;
                    co.WaitUntilTime = Time.time + ws.Seconds;
                    MarkNextFrame(co);
                    return;
                case WaitForSecondsRealtime wr:
                    co.Wait = wr;
                    co.WaitUntilTime = Time.unscaledTime + wr.Seconds;
                    MarkNextFrame(co);
                    return;
                case WaitForEndOfFrame:
                    co.Wait = y;
                    co.AtEndOfFrame = true;
                    return;
                case WaitUntil wu:
                    if (wu.Predicate()) continue;
                    co.Wait = wu;
                    return;
                case WaitWhile ww:
                    if (!ww.Predicate()) continue;
                    co.Wait = ww;
                    return;
                case Coroutine other:
                    if (other.Done) continue;
                    co.Wait = other;
                    return;
                default:
                    co.Wait = y;
                    MarkNextFrame(co);
                    return;
            }
        }
        co.Done = true;
    }

    // A plain yield or a timed wait never resumes within the frame that set it up.
    private static void MarkNextFrame(Coroutine co) => co.ResumeFrame = Time.frameCount + 1;
}
