using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Inkfoil.Desktop;

/// <summary>
/// The interface font: a Chinese-capable system font rasterised for exactly the characters the game shows.
/// The atlas is rebuilt when a text shows a character it does not have yet.
/// </summary>
internal sealed class UiFont : Engine.ITextMetrics
{
    public const int BaseSize = 64;
    private const string Punctuation = "，。！？、；：“”‘’（）《》【】…—·～￥×÷←→↑↓★☆♥●○■□▲△✓✔";

    private byte[]? _ttf;
    private readonly HashSet<int> _codepoints = new();
    private readonly Dictionary<int, float> _advance = new();
    private float _fallbackAdvance = BaseSize * 0.5f;
    private int _glyphVersion = -1;
    private bool _ownsFont;

    public Font Font { get; private set; }
    public bool HasCjk => _ttf != null;
    public int version { get; private set; }

    public void Load()
    {
        var path = CjkFontLocator.FindOnThisMachine();
        if (path != null)
        {
            try { _ttf = CjkFontLocator.ReadAsTrueType(path); }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                Engine.Debug.LogWarning($"Font {path} could not be read ({e.Message}); using the built-in font");
            }
        }
        if (_ttf == null)
            Console.Error.WriteLine($"No Chinese font found: Chinese text will show as '?'. Install the {CjkFontLocator.DebianPackage} package (Debian/Ubuntu) to fix this.");
        for (int c = 32; c < 127; c++) _codepoints.Add(c);
        foreach (var ch in Punctuation) _codepoints.Add(ch);
        AddContentCharacters();
        Rebuild();
    }

    // Every character in the authored tables, so most texts never trigger a rebuild.
    private void AddContentCharacters()
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "content");
        if (!Directory.Exists(dir)) return;
        foreach (var f in Directory.EnumerateFiles(dir, "*.json", SearchOption.AllDirectories))
        {
            try
            {
                foreach (var ch in File.ReadAllText(f))
                    if (ch >= 0x80 && !char.IsSurrogate(ch)) _codepoints.Add(ch);
            }
            catch (IOException) { }
        }
    }

    /// <summary>Rebuilds the atlas if texts have shown new characters since the last build.</summary>
    public void Refresh()
    {
        if (_glyphVersion == Engine.UiGlyphs.version) return;
        bool grew = false;
        foreach (var cp in Engine.UiGlyphs.Snapshot()) grew |= _codepoints.Add(cp);
        _glyphVersion = Engine.UiGlyphs.version;
        if (grew) Rebuild();
    }

    private unsafe void Rebuild()
    {
        _glyphVersion = Engine.UiGlyphs.version;
        foreach (var cp in Engine.UiGlyphs.Snapshot()) _codepoints.Add(cp);
        var old = Font;
        bool ownedOld = _ownsFont;
        if (_ttf != null)
        {
            var cps = _codepoints.ToArray();
            Array.Sort(cps);
            var f = LoadFontFromMemory(".ttf", _ttf, BaseSize, cps, cps.Length);
            if (f.Texture.Id != 0 && f.Texture.Id != GetFontDefault().Texture.Id)
            {
                Font = f;
                _ownsFont = true;
            }
            else
            {
                Engine.Debug.LogWarning("The Chinese font failed to load; using the built-in font");
                _ttf = null;
                Font = GetFontDefault();
                _ownsFont = false;
            }
        }
        else
        {
            Font = GetFontDefault();
            _ownsFont = false;
        }
        SetTextureFilter(Font.Texture, TextureFilter.Bilinear);
        if (ownedOld && old.Texture.Id != Font.Texture.Id) UnloadFont(old);

        _advance.Clear();
        var font = Font;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            float adv = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width;
            _advance[g.Value] = adv / font.BaseSize;
        }
        _fallbackAdvance = _advance.TryGetValue('?', out var q) ? q : 0.5f;
        version++;
    }

    public void Unload()
    {
        if (_ownsFont) UnloadFont(Font);
        _ownsFont = false;
    }

    public float GetAdvance(int codepoint, float fontSize, bool bold)
    {
        float em = _advance.TryGetValue(codepoint, out var a) ? a : _fallbackAdvance;
        return em * fontSize * (bold ? 1.04f : 1f) + Spacing(fontSize);
    }

    public static float Spacing(float fontSize) => fontSize * 0.02f;

    public float LineHeight(float fontSize) => fontSize * 1.25f;
}
