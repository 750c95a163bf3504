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

    /// <summary>Forgets the record and the file path, as a fresh process would.</summary>
    public static void Reset()
    {
        SaveData = null!;
        s_filePath = null;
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

    /// <summary>Reads and parses the file; on success sets <see cref="SaveData"/>.</summary>
    public static void LoadJson()
    {
        string text;
        try
        {
            text = File.ReadAllText(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReadFailed(e);
            return;
        }

        try
        {
            var data = SaveJson.Read(text, out var defaulted);
            if (defaulted.Count > 0)
                Debug.LogWarning($"Save file {FilePath}: kept defaults for {string.Join(", ", defaulted)}");
            SaveData = data;
        }
        catch (JsonException e)
        {
            ReadFailed(e);
        }
    }

    private static void ReadFailed(Exception e)
    {
        Debug.LogError("Failed to read JSON at filePath: " + FilePath);
        Debug.LogException(e);
        // Keep the player's bytes beside the new file: the defaults are about to replace it.
        try
        {
            if (File.Exists(FilePath)) File.Copy(FilePath, FilePath + CorruptSuffix, overwrite: true);
        }
        catch (Exception copyError) when (copyError is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Could not keep the unreadable save as {FilePath + CorruptSuffix}: {copyError.Message}");
        }
    }

    /// <summary>Writes the whole record (temporary file, then rename, so a crash never leaves half a file).</summary>
    public static void Save()
    {
        if (SaveData == null) return;
        try
        {
            SafeFile.WriteAllText(FilePath, SaveJson.Write(SaveData));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Debug.LogError("Unable to save data!\nException: " + e);
        }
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
