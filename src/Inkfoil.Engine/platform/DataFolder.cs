namespace Inkfoil.Engine;

/// <summary>
/// The per-user data folder: XDG data home on Linux, roaming application data on Windows,
/// Application Support on macOS; overridden by <c>--data-dir</c> or INKFOIL_DATA_DIR.
/// </summary>
public static class DataFolder
{
    private static string? s_override;
    private static string? s_resolved;

    public const string AppFolderName = "Inkfoil";

    public static string Path
    {
        get
        {
            if (s_resolved != null) return s_resolved;
            var p = s_override ?? Environment.GetEnvironmentVariable("INKFOIL_DATA_DIR");
            if (string.IsNullOrWhiteSpace(p)) p = DefaultPath();
            try { p = System.IO.Path.GetFullPath(p); }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { }
            // A folder that cannot be made is reported once by whoever asks for Problem().
            try { Directory.CreateDirectory(p); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException) { }
            s_resolved = p;
            return p;
        }
    }

    /// <summary>Sets the folder explicitly (command line, tests).</summary>
    public static void Override(string? path)
    {
        s_override = path;
        s_resolved = null;
    }

    /// <summary>
    /// Why the folder cannot hold the game's files (not a folder, cannot be created or written), or
    /// null when it can. Writes and removes one small probe file.
    /// </summary>
    public static string? Problem()
    {
        var p = Path;
        try
        {
            if (File.Exists(p)) return "it is a file, not a folder";
            if (!Directory.Exists(p)) return "it cannot be created";
            var probe = System.IO.Path.Combine(p, ".write-check-" + Environment.ProcessId);
            using (var fs = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
                fs.WriteByte(0);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }

    public static string DefaultPath()
    {
        if (OperatingSystem.IsWindows())
            return System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), AppFolderName);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return System.IO.Path.Combine(home, "Library", "Application Support", AppFolderName);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrWhiteSpace(xdg)) xdg = System.IO.Path.Combine(home, ".local", "share");
        return System.IO.Path.Combine(xdg, AppFolderName);
    }
}

/// <summary>Whole-file writes that never leave half a file: temporary file, flush, rename over.</summary>
public static class SafeFile
{
    public static void WriteAllText(string path, string contents)
    {
        var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var temp = path + ".tmp";
        using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        using (var w = new StreamWriter(fs, new System.Text.UTF8Encoding(false)))
        {
            w.Write(contents);
            w.Flush();
            fs.Flush(true);
        }
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>Appends one line (for the jsonl logs).</summary>
    public static void AppendLine(string path, string line)
    {
        var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.AppendAllText(path, line + "\n");
    }
}
