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
        // Cold stone overhead, torchlight at eye level.
        [Dungeon] = Make(Dungeon, top: "#2F3347", horizon: "#8C7466", bottom: "#3E3840", horizonHeight: 0.42f, fog: (16f, 70f),
            light: "#FFD3A0", lightStrength: 0.66f, ambient: "#565A72", ground: "#4A3C38"),
        // Leafy green-blue with a pale haze.
        [Forest] = Make(Forest, top: "#8CC3C7", horizon: "#DDEBC6", bottom: "#AFC79A", horizonHeight: 0.45f, fog: (30f, 110f),
            light: "#FFF6DB", lightStrength: 0.72f, ambient: "#6F8A80", ground: "#5B6044"),
        // Clear morning over pale stone.
        [Castle] = Make(Castle, top: "#7FA8E0", horizon: "#EEE6DC", bottom: "#D0D0D8", horizonHeight: 0.5f, fog: (40f, 140f),
            light: "#FFF4E4", lightStrength: 0.74f, ambient: "#7C8AA6", ground: "#5E5A5C"),
        // Dusk: violet above, orange along the walls.
        [Fort] = Make(Fort, top: "#6A6FA6", horizon: "#F7C493", bottom: "#E4BC98", horizonHeight: 0.46f, fog: (32f, 120f),
            light: "#FFC98E", lightStrength: 0.7f, ambient: "#7E7398", ground: "#6A5346"),
        // Hot noon over sand.
        [Colosseum] = Make(Colosseum, top: "#63A6E8", horizon: "#FCEBC2", bottom: "#EFD3A4", horizonHeight: 0.48f, fog: (45f, 150f),
            light: "#FFF1CF", lightStrength: 0.8f, ambient: "#7D94AE", ground: "#7A6347"),
        // Moonlit mist.
        [Graveyard] = Make(Graveyard, top: "#24263F", horizon: "#7D8498", bottom: "#4C5063", horizonHeight: 0.4f, fog: (12f, 55f),
            light: "#C9D6FF", lightStrength: 0.58f, ambient: "#4E5476", ground: "#38363F"),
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
