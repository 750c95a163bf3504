using Inkfoil.Engine;

namespace Inkfoil.Game;

/// <summary>One registered template of a kind: its key, the name it is registered under and the template.</summary>
public sealed record GalleryEntry<T>(T Type, string TemplateName, Prefab Template) where T : struct, Enum
{
    /// <summary>Registered beside the table's templates (a special weapon, new content): named by its template.</summary>
    public bool IsExtra { get; init; }

    /// <summary>"中文名 EnumName" as the gallery labels it.</summary>
    public string Caption => $"{Label} {Detail}";

    /// <summary>The enumeration name, or the template name of an extra.</summary>
    public string Detail => IsExtra ? TemplateName : Type.ToString();

    public string Label => IsExtra ? TemplateName[(TemplateName.IndexOf('_') + 1)..] : Type switch
    {
        WeaponType w => ContentLabels.Of(w),
        HatTypes h => ContentLabels.Of(h),
        SkinType s => ContentLabels.Of(s),
        StageType st => ContentLabels.Of(st),
        _ => Type.ToString(),
    };
}

/// <summary>
/// What the gallery can show: every skin, hat, weapon and stage whose template is registered right now, in
/// enumeration order, then any other template registered under the same prefix (in name order), plus the
/// sky presets. Collected when the gallery opens, so content registered later
/// appears the next time it opens.
/// </summary>
public sealed class GalleryCatalog
{
    public IReadOnlyList<GalleryEntry<SkinType>> Skins { get; private init; } = Array.Empty<GalleryEntry<SkinType>>();
    public IReadOnlyList<GalleryEntry<HatTypes>> Hats { get; private init; } = Array.Empty<GalleryEntry<HatTypes>>();
    public IReadOnlyList<GalleryEntry<WeaponType>> Weapons { get; private init; } = Array.Empty<GalleryEntry<WeaponType>>();
    public IReadOnlyList<GalleryEntry<StageType>> Stages { get; private init; } = Array.Empty<GalleryEntry<StageType>>();
    public IReadOnlyList<string> Skies { get; private init; } = Array.Empty<string>();

    /// <summary>True when no skin, hat, weapon or stage is registered.</summary>
    public bool IsEmpty => Skins.Count == 0 && Hats.Count == 0 && Weapons.Count == 0 && Stages.Count == 0;

    public static GalleryCatalog Collect(ITemplateRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        return new GalleryCatalog
        {
            Skins = Of<SkinType>(registry, "Skin_", t => GameIcons.TemplateName(t, registry), p => p.Get<SkinData>()?.Type),
            Hats = Of<HatTypes>(registry, "Hat_", t => GameIcons.TemplateName(t, registry), p => p.Get<HatData>()?.Type),
            Weapons = Of<WeaponType>(registry, "Weapon_", t => GameIcons.TemplateName(t, registry), p => p.Get<WeaponData>()?.Type, t => t != WeaponType.None),
            Stages = Of<StageType>(registry, "Stage_", t => GameIcons.TemplateName(t, registry), p => p.Get<StageData>()?.Type),
            Skies = SkyPresets.Names,
        };
    }

    private static GalleryEntry<T>[] Of<T>(ITemplateRegistry registry, string prefix, Func<T, string> nameOf, Func<Prefab, T?> typeOf, Func<T, bool>? include = null)
        where T : struct, Enum
    {
        var list = new List<GalleryEntry<T>>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var t in Enum.GetValues<T>())
        {
            if (include != null && !include(t)) continue;
            var name = nameOf(t);
            var prefab = registry.Get(name);
            if (prefab == null || !seen.Add(name)) continue;
            list.Add(new GalleryEntry<T>(t, name, prefab));
        }
        // Only the game's registry can list its names; others are asked by name alone.
        if (registry is TemplateRegistry all)
        {
            foreach (var name in all.Names.Where(n => n.StartsWith(prefix, StringComparison.Ordinal) && !seen.Contains(n)).OrderBy(n => n, StringComparer.Ordinal))
            {
                var prefab = all.Get(name)!;
                list.Add(new GalleryEntry<T>(typeOf(prefab) ?? default, name, prefab) { IsExtra = true });
            }
        }
        return list.ToArray();
    }
}
