namespace Inkfoil.Game;

/// <summary>The chapters' skies by the names the chapter table uses.</summary>
public static class ChapterSkies
{
    private static readonly Dictionary<string, Material> s_skies = new(StringComparer.Ordinal)
    {
        ["Sky_Dungeon"] = Make("Sky_Dungeon", "#4B4E6D", "#C9B8D8", "#8E8AAE"),
        ["Sky_Forest"] = Make("Sky_Forest", "#8FD3E8", "#E7F2C9", "#FDF6E3"),
        ["Sky_Castle"] = Make("Sky_Castle", "#7EB6E8", "#F6D6AD", "#FBE8CF"),
    };

    public static IEnumerable<string> Names => s_skies.Keys;

    public static Material? Find(string name) => s_skies.TryGetValue(name, out var m) ? m : null;

    /// <summary>Makes the named sky the scene's sky; an unknown name is reported and the sky stays.</summary>
    public static bool Apply(string name)
    {
        var material = Find(name);
        if (material == null)
        {
            Debug.LogError($"{ContentFiles.Levels}: sky '{name}' does not exist (known: {string.Join(", ", s_skies.Keys)})");
            return false;
        }
        var sky = EngineObject.FindObjectOfType<Sky>();
        if (sky == null) return false;
        sky.Apply(material);
        return true;
    }

    private static Material Make(string name, string top, string bottom, string horizon)
    {
        var m = new Material(name);
        m.SetColor(Sky.TopColorProperty, Color.Hex(top));
        m.SetColor(Sky.BottomColorProperty, Color.Hex(bottom));
        m.SetColor(Sky.HorizonColorProperty, Color.Hex(horizon));
        return m;
    }
}
