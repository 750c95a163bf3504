namespace Inkfoil.Engine;

/// <summary>
/// Surface look of a renderer: named colour and float properties and shader keywords.
/// "_BaseColor" is the lit surface colour; "_EmissionColor" adds light of its own while the
/// "_EMISSION" keyword is on. One material can be shared by many renderers.
/// </summary>
public sealed class Material
{
    public const string BaseColor = "_BaseColor";
    public const string EmissionColor = "_EmissionColor";
    public const string EmissionKeyword = "_EMISSION";

    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly HashSet<string> _keywords = new(StringComparer.Ordinal);

    // Cached for the backend so a draw does not look up the dictionary.
    private Color _base = Color.white;
    private Color _emission = Color.black;

    public string name { get; set; }

    /// <summary>Unlit materials ignore the light (sky cards, flat markers).</summary>
    public bool unlit { get; set; }

    /// <summary>
    /// World-unit width of a dark rim drawn around the surface (0 for none), so small shapes such as weapons
    /// read against any background.
    /// </summary>
    public float outlineWidth { get; set; }

    /// <summary>Colour of the rim drawn when <see cref="outlineWidth"/> is above 0.</summary>
    public Color outlineColor { get; set; } = Color.black;

    public Material(string name = "Material")
    {
        this.name = name;
        _colors[BaseColor] = _base;
        _colors[EmissionColor] = _emission;
    }

    public Material(Color baseColor, string name = "Material") : this(name) => color = baseColor;

    /// <summary>A copy with the same properties and keywords.</summary>
    public Material(Material source)
    {
        name = source.name;
        unlit = source.unlit;
        outlineWidth = source.outlineWidth;
        outlineColor = source.outlineColor;
        foreach (var kv in source._colors) _colors[kv.Key] = kv.Value;
        foreach (var kv in source._floats) _floats[kv.Key] = kv.Value;
        foreach (var k in source._keywords) _keywords.Add(k);
        _base = source._base;
        _emission = source._emission;
    }

    /// <summary>Shorthand for "_BaseColor".</summary>
    public Color color
    {
        get => _base;
        set => SetColor(BaseColor, value);
    }

    public void SetColor(string property, Color value)
    {
        _colors[property] = value;
        if (property == BaseColor) _base = value;
        else if (property == EmissionColor) _emission = value;
    }

    /// <summary>The colour under a name; black when it was never set.</summary>
    public Color GetColor(string property) => _colors.TryGetValue(property, out var c) ? c : Color.black;

    public bool HasProperty(string property) => _colors.ContainsKey(property) || _floats.ContainsKey(property);

    public void SetFloat(string property, float value) => _floats[property] = value;

    public float GetFloat(string property) => _floats.TryGetValue(property, out var v) ? v : 0f;

    public void EnableKeyword(string keyword) => _keywords.Add(keyword);

    public void DisableKeyword(string keyword) => _keywords.Remove(keyword);

    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);

    /// <summary>Keywords switched on, in no particular order.</summary>
    public IEnumerable<string> shaderKeywords => _keywords;

    /// <summary>The light this surface gives off: "_EmissionColor" while "_EMISSION" is on, else black.</summary>
    public Color emission => _keywords.Contains(EmissionKeyword) ? _emission : Color.black;

    public override string ToString() => name;
}
