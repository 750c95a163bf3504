/*
 * Gives each test its own engine host and a uniquely named temporary folder, points the static
 * save and preference state at that folder, and undoes this on disposal.
 */
using Inkfoil.Engine;

namespace Inkfoil.Game.Tests.Data;

/// <summary>A fresh engine and an empty data folder for one test.</summary>
public sealed class TempData : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "inkfoil-game-test-" + Guid.NewGuid().ToString("N"));
    public EngineHost Host { get; }

    public TempData()
    {
        Host = new EngineHost();
        Directory.CreateDirectory(Path);
        DataFolder.Override(Path);
        PlayerPrefs.Reload();
        SaveMgr.Reset();
    }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public string SavePath => SaveMgr.FilePath;

    public void Dispose()
    {
        // Reset finishes a save that is still pending, so it must run before the folder goes.
        SaveMgr.Reset();
        DataFolder.Override(null);
        PlayerPrefs.Reload();
        try { Directory.Delete(Path, true); } catch (IOException) { }
    }
}
