namespace Inkfoil.Game;

/// <summary>
/// The chapters' skies by the names the chapter table uses. The skies themselves live in
/// <see cref="SkyPresets"/>, so the gallery, the theme templates and the chapters share one set.
/// </summary>
public static class ChapterSkies
{
    public static IEnumerable<string> Names => SkyPresets.Names;

    public static Material? Find(string name) => SkyPresets.Get(name);

    /// <summary>Makes the named sky (and its light mood) the scene's; an unknown name is reported and the sky stays.</summary>
    public static bool Apply(string name)
    {
        var material = Find(name);
        if (material == null)
        {
            Debug.LogError($"{ContentFiles.Levels}: sky '{name}' does not exist (known: {string.Join(", ", Names)})");
            return false;
        }
        var sky = EngineObject.FindObjectOfType<Sky>();
        if (sky == null) return false;
        SkyPresets.Apply(material, sky, EngineObject.FindObjectOfType<Light>());
        return true;
    }
}
