using System.Reflection;
using System.Runtime.CompilerServices;

namespace Inkfoil.Game;

/// <summary>
/// Compiles the game's, the engine's and the physics library's methods, and synthesises the game's sounds and
/// paints the power-up cards' icons, on background threads while the splash and the menu are up, so the first
/// fight does not stop to make any of them.
/// </summary>
public static class CodeWarmup
{
    private static Thread? s_thread;

    private const int ContentWaitMs = 5000;

    /// <summary>Methods compiled so far (diagnostics).</summary>
    public static int Prepared;

    /// <summary>
    /// Starts the warm-up of the game, the engine and Jitter2, and of <paramref name="more"/> (the head's own
    /// assembly: its renderer runs from the first frame).
    /// </summary>
    public static void Start(params Assembly[] more)
    {
        if (s_thread != null) return;
        s_more = more;
        s_thread = new Thread(Run) { IsBackground = true, Name = "code warm-up", Priority = ThreadPriority.BelowNormal };
        s_thread.Start();
        // Beside it, not after it: the first fight meets code from its first frame and the sounds and card icons
        // a few seconds in, and compiling everything takes longer than that.
        s_made = new Thread(Make) { IsBackground = true, Name = "asset warm-up", Priority = ThreadPriority.BelowNormal };
        s_made.Start();
    }

    private static Thread? s_made;
    private static Assembly[] s_more = Array.Empty<Assembly>();

    private static void Make()
    {
        // The menu comes first and paints its icons when it is built, on the main thread, unless they are here.
        PaintIcons();
        GameSounds.PrepareEffects();
        // The card icons need the content, which the game is loading meanwhile.
        for (int waited = 0; GameContent.Loaded == null && waited < ContentWaitMs; waited += 20) Thread.Sleep(20);
        if (GameContent.Loaded is { } content) PowerUpIcons.Prepare(content.PowerUpDb);
        GameSounds.PrepareMusic();
    }

    /// <summary>
    /// Every icon the painters cache (their static sprite properties). Painting touches nothing shared; should the
    /// menu ask for one while it is being painted here, both are painted and one is kept, which only costs the time.
    /// </summary>
    private static void PaintIcons()
    {
        foreach (var painter in new[] { typeof(MenuIcons), typeof(ToolIcons), typeof(UiIcons), typeof(HudSprites) })
            foreach (var icon in painter.GetProperties(BindingFlags.Public | BindingFlags.Static))
                if (icon.PropertyType == typeof(Sprite) && icon.GetIndexParameters().Length == 0) icon.GetValue(null);
    }

    /// <summary>Waits for the warm-up to finish (the benchmark's cold start measures with and without).</summary>
    public static void Wait()
    {
        s_thread?.Join();
        s_made?.Join();
    }

    private static void Run()
    {
        // The game's own code first: what runs every frame (much of the engine and the physics library) has been met
        // before the first fight, what a fight meets later on (section changes, the card pick, a fall) has not.
        var assemblies = new[] { typeof(CodeWarmup).Assembly, typeof(EngineHost).Assembly, typeof(Jitter2.World).Assembly }
            .Concat(s_more).Distinct().ToArray();
        var toPrepare = new List<MethodBase>();
        var callers = new List<MethodBase>();
        foreach (var asm in assemblies)
        {
            Type[] types;
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
            foreach (var t in types)
            {
                if (t.ContainsGenericParameters) continue;
                bool ran = RunFinishedIterator(t);
                foreach (var m in t.GetMethods(AllMembers).Cast<MethodBase>().Concat(t.GetConstructors(AllMembers)))
                {
                    if (m.IsAbstract || m.ContainsGenericParameters || m.GetMethodBody() == null) continue;
                    callers.Add(m);
                    if (!ran) toPrepare.Add(m);
                }
            }
        }
        PrepareShared();

        // The runtime only starts counting calls (and so moving hot code to optimised tiers) once compiling has been
        // quiet for a moment, and then takes every method compiled so far at once, which holds up the game thread for
        // about a microsecond per method: so the warm-up should be over before the first fight, and a few threads
        // get there sooner than one.
        List<MethodBase>? generic = null;
        using var scanned = new ManualResetEventSlim();
        int nextMethod = -1, nextGeneric = -1;
        void Work(bool scan)
        {
            if (scan)
            {
                try { generic = GenericUses.Find(callers, GenericDepth); }
                finally { scanned.Set(); }
            }
            for (int i; (i = Interlocked.Increment(ref nextMethod)) < toPrepare.Count;) Prepare(toPrepare[i]);
            scanned.Wait();
            if (generic == null) return;
            for (int i; (i = Interlocked.Increment(ref nextGeneric)) < generic.Count;)
                if (!generic[i].IsAbstract && generic[i].DeclaringType is not { IsInterface: true }) Prepare(generic[i]);
        }
        var helpers = Enumerable.Range(1, WarmupThreads - 1)
            .Select(n => new Thread(() => Work(scan: false)) { IsBackground = true, Name = "code warm-up " + n, Priority = ThreadPriority.BelowNormal })
            .ToList();
        foreach (var h in helpers) h.Start();
        Work(scan: true);
        foreach (var h in helpers) h.Join();
    }

    /// <summary>Threads that compile: a quarter of the cores, at least one and at most three, so start-up keeps the rest.</summary>
    private static int WarmupThreads => Math.Clamp(Environment.ProcessorCount / 4, 1, 3);

    private static void Prepare(MethodBase m)
    {
        try
        {
            // A method's own handle names its instantiation too (List<HapticEvent>.Add); passing the instantiation
            // as well would name another.
            RuntimeHelpers.PrepareMethod(m.MethodHandle);
            Interlocked.Increment(ref Prepared);
        }
        catch (Exception e) when (e is ArgumentException or BadImageFormatException or InvalidOperationException or NotSupportedException or MissingMethodException or TypeLoadException)
        {
            // Some methods cannot be compiled ahead of their first call; they compile then.
        }
    }

    private const BindingFlags AllMembers = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>How many calls deep the runtime's generic code our code calls is followed (List.Add, then its growing).</summary>
    private const int GenericDepth = 3;

    /// <summary>
    /// Generic code over value types (lists of structs, Linq over enums) has code of its own per instantiation, which
    /// neither preparing its callers nor a ReadyToRun image of ours holds when the generic type is the runtime's.
    /// Returns how many were prepared.
    /// </summary>
    public static int PrepareGenericUses(IEnumerable<MethodBase> callers)
    {
        int before = Prepared;
        foreach (var m in GenericUses.Find(callers, GenericDepth))
            if (!m.IsAbstract && m.DeclaringType is not { IsInterface: true }) Prepare(m);
        return Prepared - before;
    }

    /// <summary>
    /// An iterator's (a coroutine's) methods implement the enumerator interfaces privately, and preparing them
    /// compiles nothing: they compiled on the game thread the first time the routine ran (a section change met
    /// several at once). Calling them on a copy made already finished (state -2) compiles them and runs none of
    /// the routine's code.
    /// </summary>
    private static bool RunFinishedIterator(Type t)
    {
        if (!t.IsClass || !t.IsDefined(typeof(CompilerGeneratedAttribute), false) || !typeof(System.Collections.IEnumerator).IsAssignableFrom(t))
            return false;
        var ctor = t.GetConstructor(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance, new[] { typeof(int) });
        if (ctor == null) return false;
        try
        {
            var finished = ctor.Invoke(new object[] { -2 });
            foreach (var m in t.GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.DeclaredOnly))
            {
                if (m.GetParameters().Length != 0 || m.Name.EndsWith("Reset", StringComparison.Ordinal)) continue;
                // GetEnumerator would hand out a fresh copy, not the finished one.
                if (m.Name.Contains("GetEnumerator", StringComparison.Ordinal))
                {
                    RuntimeHelpers.PrepareMethod(m.MethodHandle);
                    continue;
                }
                m.Invoke(finished, null);
                Interlocked.Increment(ref Prepared);
            }
        }
        catch (Exception e) when (e is TargetInvocationException or ArgumentException or MemberAccessException or NotSupportedException or InvalidOperationException or TypeLoadException or BadImageFormatException)
        {
            // Left to compile on first use.
        }
        return true;
    }

    /// <summary>
    /// Code shared by generic instantiations over reference types is compiled at the first use of its shape; the
    /// ones a fight meets late (the first animator bound at a section change) are used once here.
    /// </summary>
    private static void PrepareShared()
    {
        var bindings = new Dictionary<(AnimationClip, int), Transform?>();
        bindings[(null!, 0)] = null;
        bindings.TryGetValue((null!, 1), out _);
    }
}
