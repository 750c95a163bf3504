using System.Runtime.InteropServices;

namespace Inkfoil.Desktop;

/// <summary>
/// Runs a native call with the process's own stdout and stderr pointed at /dev/null, for libraries that
/// print pages of noise on a path we already handle (ALSA without a sound card). Elsewhere it just runs.
/// </summary>
internal static partial class NativeQuiet
{
    private const int OWronly = 1;

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int oldFd, int newFd);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fflush")]
    private static partial int Fflush(IntPtr stream);

    public static void Run(Action action)
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()))
        {
            action();
            return;
        }
        Console.Out.Flush();
        Console.Error.Flush();
        _ = Fflush(IntPtr.Zero);
        int nul = Open("/dev/null", OWronly);
        int savedOut = Dup(1), savedErr = Dup(2);
        if (nul < 0 || savedOut < 0 || savedErr < 0)
        {
            foreach (var fd in new[] { nul, savedOut, savedErr }) if (fd >= 0) _ = Close(fd);
            action();
            return;
        }
        _ = Dup2(nul, 1);
        _ = Dup2(nul, 2);
        try
        {
            action();
        }
        finally
        {
            // C stdio may still hold what the call printed; it belongs in /dev/null too.
            _ = Fflush(IntPtr.Zero);
            _ = Dup2(savedOut, 1);
            _ = Dup2(savedErr, 2);
            _ = Close(savedOut);
            _ = Close(savedErr);
            _ = Close(nul);
        }
    }
}
