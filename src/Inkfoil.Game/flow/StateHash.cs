namespace Inkfoil.Game;

/// <summary>
/// A digest of what a run leaves behind: the save record as it would be written, and every physics
/// body's pose. Two runs with one seed and one input must give one hash.
/// </summary>
public static class StateHash
{
    public static string Compute()
    {
        var d = new StateDigest();
        d.Add(SaveMgr.SaveData != null ? SaveJson.Write(SaveMgr.SaveData) : "");
        Physics.Digest(ref d);
        return d.Hex;
    }

    /// <summary>The line a headless run prints on exit.</summary>
    public static string Line(int frames) => $"state_hash={Compute()} frames={frames}";
}
