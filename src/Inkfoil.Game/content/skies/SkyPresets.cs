using Inkfoil.Engine;

namespace Inkfoil.Game;

/// <summary>
/// The named skies chapters use (levels.json "SkyMaterial"): one per stage theme. Each is a sky material
/// ("_TopColor", "_HorizonColor", "_BottomColor") with the theme's fog ("_FogStart", "_FogEnd"), horizon
/// height ("_HorizonHeight") and light mood ("_LightColor", "_LightStrength", "_AmbientColor", "_GroundColor"), so the sky and
/// the light of a chapter change together. They are also registered as templates (an object with a
/// <see cref="Sky"/>) under the same names.
/// </summary>
public static class SkyPresets
{
    public const string Dungeon = "Sky_Dungeon";
    public const string Forest = "Sky_Forest";
    public const string Castle = "Sky_Castle";
    public const string Fort = "Sky_Fort";
    public const string Colosseum = "Sky_Colosseum";
    public const string Graveyard = "Sky_Graveyard";

    public const string FogStartProperty = "_FogStart";
    public const string FogEndProperty = "_FogEnd";
    public const string HorizonHeightProperty = "_HorizonHeight";
    public const string LightColorProperty = "_LightColor";
    public const string LightStrengthProperty = "_LightStrength";
    public const string AmbientColorProperty = "_AmbientColor";
    public const string GroundColorProperty = "_GroundColor";

    private static readonly Dictionary<string, Material> s_presets = new(StringComparer.Ordinal)
    {
        // Soft dusk violet over stone, warm torchlight.
        [Dungeon] = Make(Dungeon, top: "#4B4E6D", horizon: "#8E8AAE", bottom: "#C9B8D8", horizonHeight: 0.62f, fog: (22f, 70f),
            light: "#FFD9B0", lightStrength: 0.74f, ambient: "#5E5F80", ground: "#5A4A48"),
        // Clear blue over a pale green haze.
        [Forest] = Make(Forest, top: "#8FD3E8", horizon: "#FDF6E3", bottom: "#E7F2C9", horizonHeight: 0.62f, fog: (30f, 110f),
            light: "#FFF6DB", lightStrength: 0.8f, ambient: "#6B7F86", ground: "#5F6248"),
        // Morning blue over warm sandstone.
        [Castle] = Make(Castle, top: "#7EB6E8", horizon: "#FBE8CF", bottom: "#F6D6AD", horizonHeight: 0.62f, fog: (35f, 130f),
            light: "#FFF4E4", lightStrength: 0.8f, ambient: "#6B7390", ground: "#665A50"),
        // Dusk: violet above, apricot along the walls.
        [Fort] = Make(Fort, top: "#6C6FA8", horizon: "#FAD2A8", bottom: "#F2BE9A", horizonHeight: 0.6f, fog: (30f, 120f),
            light: "#FFCF99", lightStrength: 0.76f, ambient: "#6E6A92", ground: "#6A5346"),
        // Hot noon over sand.
        [Colosseum] = Make(Colosseum, top: "#5FA8EA", horizon: "#FFF0CC", bottom: "#F3D8A8", horizonHeight: 0.62f, fog: (40f, 150f),
            light: "#FFF3D6", lightStrength: 0.85f, ambient: "#6E86A6", ground: "#7A6347"),
        // Moonlit mist: the darkest sky, still soft enough for ink outlines to read.
        [Graveyard] = Make(Graveyard, top: "#3A3D5C", horizon: "#A3A9BF", bottom: "#7E8399", horizonHeight: 0.58f, fog: (14f, 55f),
            light: "#D4DEFF", lightStrength: 0.66f, ambient: "#5B6185", ground: "#47454F"),
    };

    private static readonly Dictionary<string, string> s_labels = new(StringComparer.Ordinal)
    {
        [Dungeon] = "地牢", [Forest] = "森林", [Castle] = "城堡", [Fort] = "要塞", [Colosseum] = "斗兽场", [Graveyard] = "墓地",
    };

    /// <summary>Every preset name, in theme order.</summary>
    public static IReadOnlyList<string> Names { get; } = new[] { Dungeon, Forest, Castle, Fort, Colosseum, Graveyard };

    /// <summary>The preset's sky material (shared: do not change it), or null for an unknown name.</summary>
    public static Material? Get(string? name) => name != null && s_presets.TryGetValue(name, out var m) ? m : null;

    /// <summary>The theme's name for players ("地牢"…), or the name itself when unknown.</summary>
    public static string Label(string name) => s_labels.TryGetValue(name, out var l) ? l : name;

    /// <summary>The sky of a stage's theme (the stage types name their theme in their prefix).</summary>
    public static string ForStage(StageType stage)
    {
        var n = stage.ToString();
        if (n.StartsWith("Dungeon", StringComparison.Ordinal) || stage is StageType.Tutorial or StageType.PowerUp) return Dungeon;
        if (n.StartsWith("Forest", StringComparison.Ordinal)) return Forest;
        if (n.StartsWith("Castle", StringComparison.Ordinal)) return Castle;
        if (n.StartsWith("Fort", StringComparison.Ordinal)) return Fort;
        if (n.StartsWith("Col", StringComparison.Ordinal) || stage == StageType.PVP) return Colosseum;
        if (n.StartsWith("Graveyard", StringComparison.Ordinal)) return Graveyard;
        return Castle;
    }

    /// <summary>
    /// Gives <paramref name="sky"/> (and the scene's <paramref name="light"/>, when given) the named preset.
    /// False, changing nothing, for an unknown name.
    /// </summary>
    public static bool Apply(string? name, Sky sky, Light? light = null)
    {
        var m = Get(name);
        if (m == null) return false;
        Apply(m, sky, light);
        return true;
    }

    /// <summary>Gives a sky (and light) a sky material; properties the material lacks keep their values.</summary>
    public static void Apply(Material m, Sky sky, Light? light = null)
    {
        ArgumentNullException.ThrowIfNull(sky);
        sky.Apply(m);
        if (m.HasProperty(HorizonHeightProperty)) sky.horizonHeight = m.GetFloat(HorizonHeightProperty);
        if (m.HasProperty(FogEndProperty))
        {
            sky.fogStart = m.GetFloat(FogStartProperty);
            sky.fogEnd = m.GetFloat(FogEndProperty);
        }
        if (light == null) return;
        if (m.HasProperty(LightColorProperty)) light.color = m.GetColor(LightColorProperty);
        if (m.HasProperty(AmbientColorProperty)) light.ambientColor = m.GetColor(AmbientColorProperty);
        if (m.HasProperty(GroundColorProperty)) light.groundAmbientColor = m.GetColor(GroundColorProperty);
        if (m.HasProperty(LightStrengthProperty)) light.intensity = m.GetFloat(LightStrengthProperty);
    }

    /// <summary>Registers every preset as a sky template (an object holding a <see cref="Sky"/>) under its name.</summary>
    public static void Register(ITemplateRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        foreach (var name in Names)
        {
            if (registry.Get(name) != null) continue;
            var material = s_presets[name];
            registry.Register(name, new Prefab(name, root => Apply(material, root.AddComponent<Sky>())));
        }
    }

    private static Material Make(string name, string top, string horizon, string bottom, float horizonHeight, (float start, float end) fog,
        string light, float lightStrength, string ambient, string ground)
    {
        var m = new Material(name) { unlit = true };
        m.SetColor(Sky.TopColorProperty, Color.Hex(top));
        m.SetColor(Sky.HorizonColorProperty, Color.Hex(horizon));
        m.SetColor(Sky.BottomColorProperty, Color.Hex(bottom));
        m.SetColor(Material.BaseColor, Color.Hex(horizon));
        m.SetFloat(HorizonHeightProperty, horizonHeight);
        m.SetFloat(FogStartProperty, fog.start);
        m.SetFloat(FogEndProperty, fog.end);
        m.SetColor(LightColorProperty, Color.Hex(light));
        m.SetFloat(LightStrengthProperty, lightStrength);
        m.SetColor(AmbientColorProperty, Color.Hex(ambient));
        m.SetColor(GroundColorProperty, Color.Hex(ground));
        return m;
    }
}
