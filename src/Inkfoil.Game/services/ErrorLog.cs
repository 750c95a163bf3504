using System.Reflection;

namespace Inkfoil.Game;

/// <summary>
/// The log a player can send: warnings, errors and crashes go to inkfoil.log in the data folder whatever the
/// in-game log switch says, each session headed by the version, seed and channel. A crash is written there,
/// the save is written once more, and the window is given one short line to show.
/// </summary>
public static class ErrorLog
{
    public const string FileName = "inkfoil.log";

    public static string FilePath => Path.Combine(DataFolder.Path, FileName);

    /// <summary>The game's version, from its assembly.</summary>
    public static string Version
    {
        get
        {
            var asm = typeof(ErrorLog).Assembly;
            var info = asm.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
            if (!string.IsNullOrEmpty(info))
            {
                // Drop the source-control suffix the SDK appends ("1.0.0+abc123").
                int plus = info.IndexOf('+', StringComparison.Ordinal);
                return plus > 0 ? info[..plus] : info;
            }
            return asm.GetName().Version?.ToString(3) ?? "0.0.0";
        }
    }

    /// <summary>How the game was installed, from where it runs: built from source, or a published copy.</summary>
    public static string InstallMode(string baseDirectory)
    {
        var dir = baseDirectory.Replace('\\', '/');
        if (dir.Contains("/bin/Debug/", StringComparison.Ordinal)) return "Source build (Debug)";
        if (dir.Contains("/bin/Release/", StringComparison.Ordinal)) return "Source build (Release)";
        return "Published";
    }

    /// <summary>Opens the log file in the current data folder for this process's game.</summary>
    public static void Open(int seed, Func<string> channel, long maxBytes = LogFile.DefaultMaxBytes)
    {
        Debug.File?.Dispose();
        Debug.File = new LogFile(FilePath,
            () => $"=== {Application.productName} v.{Application.version} seed={seed} channel={channel()} platform={Application.platform} " +
                  $"runtime={Environment.Version} ===",
            maxBytes);
    }

    /// <summary>The player-facing lines shown in the window after a crash; they only claim a save that happened.</summary>
    public static string CrashMessage(bool saved) =>
        (saved ? "游戏遇到错误，进度已保存。" : "游戏遇到错误，进度未能保存。") + "\n请将错误记录发给我们：\n" + FilePath;

    /// <summary>The same in English, for players whose font has no Chinese.</summary>
    public static string CrashMessageLatin(bool saved) =>
        (saved ? "Inkfoil hit an error. Your progress was saved." : "Inkfoil hit an error. Your progress could not be saved.") +
        "\nPlease send us the log file:\n" + FilePath;

    /// <summary>
    /// Writes an exception that escaped the frame loop and saves what can be saved. Never throws: it runs when
    /// the game is already in trouble. Returns whether the save was written.
    /// </summary>
    public static bool ReportCrash(Exception e, string where)
    {
        try { Debug.LogUnhandled(e, where); }
        catch (Exception logError) { Console.Error.WriteLine($"inkfoil: {e} (log failed: {logError.Message})"); }
        bool saved = false;
        try
        {
            // The record in memory is whole even if a frame died half way; the write is atomic, so the
            // old file survives if this one fails.
            // Through the save manager, so a folder it has given up on stays untouched.
            void Done(string _) => saved = true;
            SaveMgr.Written += Done;
            try { SaveMgr.Save(); }
            finally { SaveMgr.Written -= Done; }
            PlayerPrefs.Save();
        }
        catch (Exception saveError)
        {
            try { Debug.File?.Write(LogType.Error, "Saving after the crash failed: " + saveError.Message, saveError.ToString()); }
            catch (IOException) { }
        }
        return saved;
    }
}
