using Inkfoil.Engine;

namespace Inkfoil.Game;

/// <summary>One registered template of a kind: its key, the name it is registered under and the template.</summary>
public sealed record GalleryEntry<T>(T Type, string TemplateName, Prefab Template) where T : struct, Enum
{
    /// <summary>"中文名 EnumName" as the gallery labels it.</summary>
    public string Caption => $"{Label} {Type}";

    public string Label => Type switch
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
/// enumeration order, plus the sky presets. Collected when the gallery opens, so content registered later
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
            Skins = Of<SkinType>(registry, t => GameIcons.TemplateName(t, registry)),
            Hats = Of<HatTypes>(registry, t => GameIcons.TemplateName(t, registry)),
            Weapons = Of<WeaponType>(registry, t => GameIcons.TemplateName(t, registry), t => t != WeaponType.None),
            Stages = Of<StageType>(registry, t => GameIcons.TemplateName(t, registry)),
            Skies = SkyPresets.Names,
        };
    }

    private static GalleryEntry<T>[] Of<T>(ITemplateRegistry registry, Func<T, string> nameOf, Func<T, bool>? include = null) where T : struct, Enum
    {
        var list = new List<GalleryEntry<T>>();
        foreach (var t in Enum.GetValues<T>())
        {
            if (include != null && !include(t)) continue;
            var name = nameOf(t);
            var prefab = registry.Get(name);
            if (prefab != null) list.Add(new GalleryEntry<T>(t, name, prefab));
        }
        return list.ToArray();
    }
}
