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

    /// <summary>What the start-up rasterising hands to <see cref="Load"/>: the font file, the glyphs and their atlas.</summary>
    private sealed unsafe class Prepared
    {
        public byte[]? Ttf;
        public string? Warning;
        public int[] Codepoints = Array.Empty<int>();
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public Image Atlas;
    }

    private Task<Prepared>? _prepared;

    /// <summary>
    /// Finds and reads the font and rasterises the start-up characters on a worker thread (no window or engine
    /// needed), so start-up does not wait for it while the window opens.
    /// </summary>
    public void Prepare() => _prepared ??= Task.Run(PrepareNow);

    private static unsafe Prepared PrepareNow()
    {
        var p = new Prepared();
        var path = CjkFontLocator.FindOnThisMachine();
        if (path != null)
        {
            try { p.Ttf = CjkFontLocator.ReadAsTrueType(path); }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                p.Warning = $"Font {path} could not be read ({e.Message}); using the built-in font";
            }
        }
        var cps = new HashSet<int>();
        for (int c = 32; c < 127; c++) cps.Add(c);
        foreach (var ch in Punctuation) cps.Add(ch);
        AddContentCharacters(cps);
        p.Codepoints = cps.ToArray();
        Array.Sort(p.Codepoints);
        if (p.Ttf == null) return p;
        // As raylib's LoadFontFromMemory does, minus the texture, which only the window's thread may make.
        fixed (byte* data = p.Ttf)
        fixed (int* codes = p.Codepoints)
            p.Glyphs = LoadFontData(data, p.Ttf.Length, BaseSize, codes, p.Codepoints.Length, FontType.Default);
        if (p.Glyphs == null) return p;
        Rectangle* recs = null;
        p.Atlas = GenImageFontAtlas(p.Glyphs, &recs, p.Codepoints.Length, BaseSize, GlyphPadding, 0);
        p.Recs = recs;
        // The glyph images are cut from the atlas, as raylib's loader leaves them.
        for (int i = 0; i < p.Codepoints.Length; i++)
        {
            UnloadImage(p.Glyphs[i].Image);
            p.Glyphs[i].Image = ImageFromImage(p.Atlas, recs[i]);
        }
        return p;
    }

    /// <summary>raylib's padding round each glyph of a TrueType atlas.</summary>
    private const int GlyphPadding = 4;

    public unsafe void Load()
    {
        Prepare();
        var p = _prepared!.Result;
        _ttf = p.Ttf;
        if (p.Warning != null) Engine.Debug.LogWarning(p.Warning);
        if (_ttf == null)
            Console.Error.WriteLine($"No Chinese font found: Chinese text will show as '?'. Install the {CjkFontLocator.DebianPackage} package (Debian/Ubuntu) to fix this.");
        foreach (var cp in p.Codepoints) _codepoints.Add(cp);
        if (p.Glyphs != null)
        {
            var f = new Font { BaseSize = BaseSize, GlyphCount = p.Codepoints.Length, GlyphPadding = GlyphPadding, Glyphs = p.Glyphs, Recs = p.Recs };
            f.Texture = LoadTextureFromImage(p.Atlas);
            UnloadImage(p.Atlas);
            if (f.Texture.Id != 0)
            {
                Use(f, owned: true);
                // Characters shown before the window opened are added the usual way.
                foreach (var cp in Engine.UiGlyphs.Snapshot())
                    if (_codepoints.Add(cp)) { Rebuild(); break; }
                _glyphVersion = Engine.UiGlyphs.version;
                return;
            }
            UnloadFont(f);
        }
        Rebuild();
    }

    // Every character in the authored tables, so most texts never trigger a rebuild.
    private static void AddContentCharacters(HashSet<int> codepoints)
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "content");
        if (!Directory.Exists(dir)) return;
        foreach (var f in Directory.EnumerateFiles(dir, "*.json", SearchOption.AllDirectories))
        {
            try
            {
                foreach (var ch in File.ReadAllText(f))
                    if (ch >= 0x80 && !char.IsSurrogate(ch)) codepoints.Add(ch);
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
        Measure();
    }

    private void Use(Font f, bool owned)
    {
        Font = f;
        _ownsFont = owned;
        SetTextureFilter(Font.Texture, TextureFilter.Bilinear);
        Measure();
    }

    private unsafe void Measure()
    {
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
