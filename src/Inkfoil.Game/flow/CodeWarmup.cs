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

    public static void Start()
    {
        if (s_thread != null) return;
        s_thread = new Thread(Run) { IsBackground = true, Name = "code warm-up", Priority = ThreadPriority.BelowNormal };
        s_thread.Start();
        // Beside it, not after it: the first fight meets code from its first frame and the sounds and card icons
        // a few seconds in, and compiling everything takes longer than that.
        s_made = new Thread(Make) { IsBackground = true, Name = "asset warm-up", Priority = ThreadPriority.BelowNormal };
        s_made.Start();
    }

    private static Thread? s_made;

    private static void Make()
    {
        GameSounds.PrepareEffects();
        // The card icons need the content, which the game is loading meanwhile.
        for (int waited = 0; GameContent.Loaded == null && waited < ContentWaitMs; waited += 20) Thread.Sleep(20);
        if (GameContent.Loaded is { } content) PowerUpIcons.Prepare(content.PowerUpDb);
        GameSounds.PrepareMusic();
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
        var assemblies = new[] { typeof(CodeWarmup).Assembly, typeof(EngineHost).Assembly, typeof(Jitter2.World).Assembly };
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var asm in assemblies)
        {
            Type[] types;
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
            foreach (var t in types)
            {
                if (t.ContainsGenericParameters) continue;
                if (RunFinishedIterator(t)) continue;
                foreach (var m in t.GetMethods(all).Cast<MethodBase>().Concat(t.GetConstructors(all)))
                {
                    if (m.IsAbstract || m.ContainsGenericParameters || m.GetMethodBody() == null) continue;
                    try
                    {
                        RuntimeHelpers.PrepareMethod(m.MethodHandle);
                        Prepared++;
                    }
                    catch (Exception e) when (e is ArgumentException or BadImageFormatException or InvalidOperationException or NotSupportedException or MissingMethodException or TypeLoadException)
                    {
                        // Some methods cannot be compiled ahead of their first call; they compile then.
                    }
                }
            }
        }
        PrepareShared();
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
                Prepared++;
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
