using System.Reflection;
using System.Runtime.CompilerServices;

namespace Inkfoil.Game;

/// <summary>
/// Synthesises the game's sounds and compiles the game's, the engine's and the physics library's methods on a
/// background thread while the splash and the menu are up, so the first fight does not stop to make either.
/// </summary>
public static class CodeWarmup
{
    private static Thread? s_thread;

    /// <summary>Methods compiled so far (diagnostics).</summary>
    public static int Prepared;

    public static void Start()
    {
        if (s_thread != null) return;
        s_thread = new Thread(Run) { IsBackground = true, Name = "code warm-up", Priority = ThreadPriority.BelowNormal };
        s_thread.Start();
    }

    /// <summary>Waits for the warm-up to finish (the benchmark's cold start measures with and without).</summary>
    public static void Wait() => s_thread?.Join();

    private static void Run()
    {
        GameSounds.Prepare();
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
    }
}
