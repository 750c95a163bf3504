using Inkfoil.Engine;

namespace Inkfoil.Game;

/// <summary>
/// Icons of the game's weapons, hats, skins and stages, rendered from their templates through the shared
/// <see cref="IconCache"/> (once each). The template is the one the table row names, or the conventional
/// name (<c>Weapon_Katana</c>…) when the tables are not loaded. An unregistered template gives a clearly
/// marked placeholder instead of failing, and the empty hat gives a "none" mark.
/// </summary>
public static class GameIcons
{
    private static readonly Color Ink = new(0.16f, 0.15f, 0.2f, 1f);

    /// <summary>Weapons: the tip is turned toward the top-right corner so every blade fills the square the same way.</summary>
    public static readonly IconView WeaponView = new() { direction = new Vector3(0.25f, 0.2f, -1f), fill = 0.9f, outline = 4f, outlineColor = Ink };

    // Skins and hats face along their local +z (a fighter is turned half round to face the camera in play),
    // so their icons look from that side.
    public static readonly IconView HatView = new() { direction = new Vector3(-0.45f, 0.5f, 1f), fill = 0.82f, outline = 4f, outlineColor = Ink };

    public static readonly IconView SkinView = new() { direction = new Vector3(-0.4f, 0.2f, 1f), fill = 0.86f, outline = 4f, outlineColor = Ink };

    // Stage templates run along their local z and are turned a quarter round when placed; this is the
    // placed view from the front and a little above, expressed in the template's frame.
    public static readonly IconView StageView = new() { direction = new Vector3(-1f, 0.45f, -0.15f), fill = 0.94f, fieldOfView = 30f };

    private static readonly Dictionary<int, Sprite> s_missing = new();
    private static readonly Dictionary<int, Sprite> s_none = new();

    /// <summary>Where templates are looked up; the game's registry unless a test gives its own.</summary>
    public static ITemplateRegistry Registry { get; set; } = TemplateRegistry.Default;

    public static Sprite Weapon(WeaponType type, int size = 256)
    {
        var prefab = Find(TemplateName(type));
        return prefab == null ? Missing(size) : Weapon(prefab, size);
    }

    /// <summary>The icon of any weapon template (a special weapon outside the table too).</summary>
    public static Sprite Weapon(Prefab template, int size = 256) => IconCache.Shared.Get(template, WeaponView with { size = size, roll = WeaponRoll(template) });

    public static Sprite Hat(HatTypes type, int size = 256)
    {
        var prefab = Find(TemplateName(type));
        if (prefab == null) return type == HatTypes.None ? None(size) : Missing(size);
        return Hat(prefab, size);
    }

    /// <summary>The icon of any hat template; one with nothing to draw (the empty hat) gives the "none" mark.</summary>
    public static Sprite Hat(Prefab template, int size = 256) =>
        IconFraming.VisibleParts(template.Prototype).Count == 0 ? None(size) : IconCache.Shared.Get(template, HatView with { size = size });

    public static Sprite Skin(SkinType type, int size = 256)
    {
        var prefab = Find(TemplateName(type));
        return prefab == null ? Missing(size) : Skin(prefab, size);
    }

    public static Sprite Skin(Prefab template, int size = 256) => IconCache.Shared.Get(template, SkinView with { size = size });

    public static Sprite Stage(StageType type, int size = 256)
    {
        var prefab = Find(TemplateName(type));
        return prefab == null ? Missing(size) : IconCache.Shared.Get(prefab, StageView with { size = size });
    }

    /// <summary>Renders every registered weapon, hat and skin icon now (at start-up), so panels open without a stall.</summary>
    public static int Prewarm(int size = 256)
    {
        int n = 0;
        foreach (var t in Enum.GetValues<WeaponType>())
            if (t != WeaponType.None && Find(TemplateName(t)) != null) { Weapon(t, size); n++; }
        foreach (var t in Enum.GetValues<HatTypes>())
            if (Find(TemplateName(t)) != null) { Hat(t, size); n++; }
        foreach (var t in Enum.GetValues<SkinType>())
            if (Find(TemplateName(t)) != null) { Skin(t, size); n++; }
        return n;
    }

    // ---- template names: the table's row when the tables are loaded, else the naming convention ----

    public static string TemplateName(WeaponType t) => TemplateName(t, Registry);
    public static string TemplateName(HatTypes t) => TemplateName(t, Registry);
    public static string TemplateName(SkinType t) => TemplateName(t, Registry);
    public static string TemplateName(StageType t) => TemplateName(t, Registry);

    public static string TemplateName(WeaponType t, ITemplateRegistry registry) => RowName(registry, () => GameContent.Current.WeaponDb.Entries, t) ?? "Weapon_" + t;
    public static string TemplateName(HatTypes t, ITemplateRegistry registry) => RowName(registry, () => GameContent.Current.CosmeticDb.Entries, t) ?? "Hat_" + t;
    public static string TemplateName(SkinType t, ITemplateRegistry registry) => RowName(registry, () => GameContent.Current.SkinDb.Entries, t) ?? "Skin_" + t;
    public static string TemplateName(StageType t, ITemplateRegistry registry) => RowName(registry, () => GameContent.Current.StageDb.Entries, t) ?? "Stage_" + t;

    // The shipped tables name the game registry's templates; any other registry goes by the convention.
    private static string? RowName<T>(ITemplateRegistry registry, Func<IReadOnlyList<TemplateEntry<T>>> rows, T type) where T : struct, Enum
    {
        if (!ReferenceEquals(registry, TemplateRegistry.Default)) return null;
        try
        {
            foreach (var e in rows())
                if (EqualityComparer<T>.Default.Equals(e.Type, type)) return e.Template;
        }
        catch (ContentException)
        {
            // Without tables the convention still names every template.
        }
        return null;
    }

    private static Prefab? Find(string name) => Registry.Get(name);

    /// <summary>Roll that points the weapon's tip (seen from the weapon view) at the picture's top-right corner.</summary>
    public static float WeaponRoll(Prefab weapon)
    {
        var proto = weapon.Prototype;
        var data = proto.GetComponent<WeaponData>();
        var parts = IconFraming.VisibleParts(proto);
        if (parts.Count == 0) return 0f;
        var (_, r, u) = IconFraming.Basis(WeaponView);
        var grip = proto.transform.position;
        Vector3 tip;
        if (data?.Tip != null) tip = data.Tip.position;
        else
        {
            // No tip: the farthest part from the grip stands in for it.
            tip = grip;
            foreach (var p in parts)
                if (Vector3.DistanceSquared(p.transform.position, grip) > Vector3.DistanceSquared(tip, grip)) tip = p.transform.position;
        }
        var v = tip - grip;
        float x = Vector3.Dot(v, r), y = Vector3.Dot(v, u);
        if (x * x + y * y < 1e-8f) return 0f;
        float angle = MathF.Atan2(y, x) / MathUtil.Deg2Rad;
        return MathUtil.Wrap180(45f - angle);
    }

    /// <summary>A warm grey card with a red slashed ring: a template that is not registered (yet).</summary>
    public static Sprite Missing(int size = 256)
    {
        if (s_missing.TryGetValue(size, out var s)) return s;
        s = Sprite.Create("Icon_Missing", size, size, Mark(size, new Color(0.86f, 0.82f, 0.76f, 1f), new Color(0.85f, 0.25f, 0.2f, 1f)));
        s_missing[size] = s;
        return s;
    }

    /// <summary>An ink slashed ring on a clear background: nothing chosen (the empty hat).</summary>
    public static Sprite None(int size = 256)
    {
        if (s_none.TryGetValue(size, out var s)) return s;
        s = Sprite.Create("Icon_None", size, size, Mark(size, Color.clear, Ink.WithAlpha(0.55f)));
        s_none[size] = s;
        return s;
    }

    // A rounded card (when its colour is not clear) with a slashed ring, antialiased by coverage.
    private static Color32[] Mark(int size, Color card, Color ring)
    {
        var px = new Color32[size * size];
        float c = size * 0.5f, outer = size * 0.3f, width = size * 0.06f, corner = size * 0.16f, half = size * 0.46f;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float fx = x + 0.5f - c, fy = y + 0.5f - c;
            // Card: rounded square.
            float qx = MathF.Max(MathF.Abs(fx) - (half - corner), 0f), qy = MathF.Max(MathF.Abs(fy) - (half - corner), 0f);
            float cardCover = Math.Clamp(corner - MathF.Sqrt(qx * qx + qy * qy) + 0.5f, 0f, 1f) * card.a;
            // Ring and slash (top-left to bottom-right).
            float d = MathF.Sqrt(fx * fx + fy * fy);
            float ringCover = Math.Clamp(width * 0.5f - MathF.Abs(d - outer) + 0.5f, 0f, 1f);
            float slash = MathF.Abs(fx - fy) / MathF.Sqrt(2f);
            if (d < outer) ringCover = MathF.Max(ringCover, Math.Clamp(width * 0.5f - slash + 0.5f, 0f, 1f));
            ringCover *= ring.a;
            float a = ringCover + cardCover * (1f - ringCover);
            if (a <= 0f) continue;
            float Mix(float r, float k) => (r * ringCover + k * cardCover * (1f - ringCover)) / a;
            px[y * size + x] = new Color(Mix(ring.r, card.r), Mix(ring.g, card.g), Mix(ring.b, card.b), a);
        }
        return px;
    }
}
