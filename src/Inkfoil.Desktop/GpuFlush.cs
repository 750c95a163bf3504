using System.Runtime.InteropServices;

namespace Inkfoil.Desktop;

/// <summary>
/// glFlush, which raylib does not offer: it hands what has been drawn so far to the driver to rasterise, so a
/// software rasteriser's threads fill the world's pixels while the window's thread goes on with the interface.
/// Does nothing where the GL library cannot be found.
/// </summary>
internal static unsafe class GpuFlush
{
    private static readonly delegate* unmanaged<void> s_flush = Find();

    private static delegate* unmanaged<void> Find()
    {
        string? lib = OperatingSystem.IsLinux() ? "libGL.so.1" : OperatingSystem.IsWindows() ? "opengl32.dll" : null;
        if (lib == null || !NativeLibrary.TryLoad(lib, out var handle)) return null;
        return NativeLibrary.TryGetExport(handle, "glFlush", out var f) ? (delegate* unmanaged<void>)f : null;
    }

    public static void Now()
    {
        if (s_flush != null) s_flush();
    }
}
