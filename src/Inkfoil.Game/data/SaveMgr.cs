using System.Globalization;
using System.Text.Json;
using Inkfoil.Engine;

namespace Inkfoil.Game;

/// <summary>
/// Holds the one save record and its file. Loaded once per process; every change that must
/// survive is followed by <see cref="Save"/>.
/// </summary>
public static class SaveMgr
{
    public const string FileName = "/Save_release_v1.Data";
    public const string CorruptSuffix = ".corrupt";

    private static string? s_filePath;

    /// <summary>The one record; null until <see cref="Load"/>.</summary>
    public static SaveData SaveData = null!;

    static SaveMgr()
    {
        // A new engine host stands for a new process: forget the record and the folder.
        EngineServices.OnReset(Reset);
    }

    /// <summary>The data folder joined with "/Save_release_v1.Data"; computed on first use.</summary>
    public static string FilePath => s_filePath ??= DataFolder.Path + FileName;

    /// <summary>
    /// Set when a save that could not be read could not be set aside either: the game plays on, but
    /// never writes over the player's file.
    /// </summary>
    public static bool WritesBlocked { get; private set; }

    /// <summary>Raised with the text of each save that reached the disk (on the writing thread: see <see cref="SaveSoon"/>).</summary>
    public static event Action<string>? Written;

    /// <summary>Forgets the record and the file path, as a fresh process would.</summary>
    public static void Reset()
    {
        Flush();
        SaveData = null!;
        s_filePath = null;
        WritesBlocked = false;
        Written = null;
    }

    /// <summary>Reads the file once; a missing or unreadable file gives a default record, written at once.</summary>
    public static void Load()
    {
        if (SaveData != null) return;
        if (File.Exists(FilePath)) LoadJson();
        if (SaveData == null)
        {
            SaveData = new SaveData();
            Save();
        }
    }

    /// <summary>
    /// Reads and parses the file; on success sets <see cref="SaveData"/>. Any failure to read or decode
    /// counts as a damaged save: the file is set aside and the caller falls back to defaults.
    /// </summary>
    public static void LoadJson()
    {
        byte[] bytes;
        try
        {
            bytes = DataFileOps.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
        {
            ReadFailed(e);
            return;
        }

        try
        {
            var text = Decode(bytes, out bool badBytes);
            var data = SaveJson.Read(text, out var defaulted, out bool damaged);
            var clamped = SaveLimits.Clamp(data, TableSize(c => c.PlayerColorDb.Data.Length), TableSize(c => c.Missions.Length));
            if (defaulted.Count > 0)
                Debug.LogWarning($"Save file {FilePath}: kept defaults for {string.Join(", ", defaulted)}");
            if (clamped.Count > 0)
                Debug.LogWarning($"Save file {FilePath}: brought into range {string.Join(", ", clamped)}");
            // The next save rewrites the file from the repaired record; keep what the player had.
            if (badBytes || damaged || clamped.Count > 0) KeepCopy(bytes);
            SaveData = data;
        }
        catch (Exception e)
        {
            ReadFailed(e);
        }
    }

    /// <summary>UTF-8 text of the file; bytes that are not UTF-8 become U+FFFD and are reported.</summary>
    private static string Decode(byte[] bytes, out bool badBytes)
    {
        int start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        badBytes = false;
        try
        {
            return new System.Text.UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes, start, bytes.Length - start);
        }
        catch (System.Text.DecoderFallbackException)
        {
            badBytes = true;
            return new System.Text.UTF8Encoding(false, throwOnInvalidBytes: false).GetString(bytes, start, bytes.Length - start);
        }
    }

    private static int TableSize(Func<GameContent, int> size) => GameContent.Loaded is { } c ? size(c) : 0;

    private static void KeepCopy(byte[] bytes)
    {
        try
        {
            File.WriteAllBytes(FilePath + CorruptSuffix, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Debug.LogError($"Could not keep a copy of the damaged save as {FilePath + CorruptSuffix}: {e.Message}");
        }
    }

    private static void ReadFailed(Exception e)
    {
        Debug.LogError("Failed to read JSON at filePath: " + FilePath);
        Debug.LogException(e);
        // Keep the player's bytes beside the new file: the defaults are about to replace it. A rename
        // needs no read access, so it also saves a file the user cannot read.
        try
        {
            if (File.Exists(FilePath)) DataFileOps.MoveAside(FilePath, FilePath + CorruptSuffix);
        }
        catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            WritesBlocked = true;
            StorageNotice.Report($"the save file {FilePath} cannot be read or set aside ({moveError.Message}); playing without saving so it is not overwritten",
                "存档无法读取，为保护原存档，本次进度不会保存");
        }
    }

    /// <summary>Writes the whole record (temporary file, then rename, so a crash never leaves half a file).</summary>
    public static void Save()
    {
        if (RecordText() is not { } text) return;
        lock (s_writeGate)
        {
            // This record is newer than any write still waiting, which it replaces.
            s_pending = null;
            Write(FilePath, text);
        }
    }

    /// <summary>The record's text to write, or null when there is none, writes are blocked or it cannot be made.</summary>
    private static string? RecordText()
    {
        if (SaveData == null || WritesBlocked) return null;
        try { return SaveJson.Write(SaveData); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException or System.Security.SecurityException)
        {
            Debug.LogError("Unable to save data!\nException: " + e);
            return null;
        }
    }

    /// <summary>
    /// When set, <see cref="SaveSoon"/> leaves the disk write (the sync to disk alone can take 2-15 ms) to a pool
    /// thread, so a save in the middle of a fight costs the frame only its text. The windowed game sets it.
    /// </summary>
    public static bool WriteBehind;

    private static readonly object s_writeGate = new();
    private static (string Path, string Text)? s_pending;

    static void Write(string path, string text)
    {
        try
        {
            SafeFile.WriteAllText(path, text);
            Written?.Invoke(text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException or System.Security.SecurityException)
        {
            Debug.LogError("Unable to save data!\nException: " + e);
        }
    }

    /// <summary>
    /// As <see cref="Save"/>, the record as it is now, but with <see cref="WriteBehind"/> the file is written on
    /// another thread: the same temporary file and rename, in order with every other save, and finished before
    /// any later <see cref="Save"/>, <see cref="Flush"/>, <see cref="Reset"/> or the process's exit.
    /// </summary>
    public static void SaveSoon()
    {
        if (!WriteBehind)
        {
            Save();
            return;
        }
        if (RecordText() is not { } text) return;
        lock (s_writeGate) s_pending = (FilePath, text);
        EnsureFlushedAtExit();
        ThreadPool.UnsafeQueueUserWorkItem(static _ => Flush(), null);
    }

    /// <summary>Writes a save left to another thread by <see cref="SaveSoon"/> now, or waits for it to finish.</summary>
    public static void Flush()
    {
        lock (s_writeGate)
        {
            if (s_pending is not { } p) return;
            s_pending = null;
            Write(p.Path, p.Text);
        }
    }

    private static int s_exitHooked;

    private static void EnsureFlushedAtExit()
    {
        if (Interlocked.Exchange(ref s_exitHooked, 1) == 0) AppDomain.CurrentDomain.ProcessExit += (_, _) => Flush();
    }

    /// <summary>Stores <paramref name="time"/> in the settings store under the stamp's member name.</summary>
    public static void SetUpTimeStamp(TimeStamp type, string time) => PlayerPrefs.SetString(type.ToString(), time);

    /// <summary>The stored stamp; a stamp never set is first stored as the earliest date-time.</summary>
    public static string GetTimeStamp(TimeStamp type)
    {
        var key = type.ToString();
        if (!PlayerPrefs.HasKey(key)) PlayerPrefs.SetString(key, FormatTimeStamp(DateTime.MinValue));
        return PlayerPrefs.GetString(key);
    }

    /// <summary>The text form stamps are written in: local date and long time in the current culture.</summary>
    public static string FormatTimeStamp(DateTime time) => time.ToString(CultureInfo.CurrentCulture);

    /// <summary>Parses a stamp written by <see cref="FormatTimeStamp"/>.</summary>
    public static bool TryParseTimeStamp(string? text, out DateTime time) =>
        DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out time);
}
