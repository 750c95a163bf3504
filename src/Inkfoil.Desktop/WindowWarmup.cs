using System.Reflection;
using System.Runtime.CompilerServices;

namespace Inkfoil.Desktop;

/// <summary>
/// Compiles the window's own code (renderers, interface drawing, font, sound) on a background thread while the
/// window opens, so the first frames of the splash and the menu do not stop to compile it on the window's thread.
/// The game's and the engine's code has a warm-up of its own.
/// </summary>
internal static class WindowWarmup
{
    private static Thread? s_thread;

    /// <summary>Methods compiled so far (diagnostics).</summary>
    public static int Prepared;

    public static void Start()
    {
        if (s_thread != null) return;
        s_thread = new Thread(Run) { IsBackground = true, Name = "window warm-up", Priority = ThreadPriority.BelowNormal };
        s_thread.Start();
    }

    /// <summary>Waits for the warm-up to finish (tests).</summary>
    public static void Wait() => s_thread?.Join();

    // What the first frames meet first goes first.
    private static readonly Type[] s_first =
    {
        typeof(RaylibWindow), typeof(WorldRenderer), typeof(PartBatch), typeof(RaylibUiRenderer), typeof(UiFont),
        typeof(RaylibIconRenderer), typeof(RaylibAudioBackend), typeof(RaylibConvert), typeof(StartupMarks),
    };

    private static void Run()
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        Type[] types;
        try { types = typeof(WindowWarmup).Assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
        foreach (var t in s_first.Concat(types.Where(t => !s_first.Contains(t))))
        {
            if (t.ContainsGenericParameters || t == typeof(WindowWarmup)) continue;
            foreach (var m in t.GetMethods(all).Cast<MethodBase>().Concat(t.GetConstructors(all)))
            {
                if (m.IsAbstract || m.ContainsGenericParameters || m.GetMethodBody() == null) continue;
                try
                {
                    RuntimeHelpers.PrepareMethod(m.MethodHandle);
                    Interlocked.Increment(ref Prepared);
                }
                catch (Exception e) when (e is ArgumentException or BadImageFormatException or InvalidOperationException or NotSupportedException or MissingMethodException or TypeLoadException)
                {
                    // Some methods cannot be compiled ahead of their first call; they compile then.
                }
            }
        }
    }
}
