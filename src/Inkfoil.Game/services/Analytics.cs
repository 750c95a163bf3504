namespace Inkfoil.Game;

/// <summary>
/// The analytics hooks. For now it only records that start-up initialised it; the events and their
/// file come with the analytics work.
/// </summary>
public static class Analytics
{
    public static bool IsInitialized { get; private set; }

    /// <summary>How many times start-up called <see cref="Init"/> in this process.</summary>
    public static int InitCount { get; private set; }

    public static void Init()
    {
        InitCount++;
        IsInitialized = true;
    }

    internal static void Reset()
    {
        IsInitialized = false;
        InitCount = 0;
    }
}
