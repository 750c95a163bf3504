/*
 * Turns enum values into display text through one overloaded method, Of, which has no failure
 * path: a value without a label comes back as its enum name. Weapons, hats and skins are plain
 * dictionary lookups. Stages try fixed names first, then build a label from the enum name itself,
 * so renaming a numbered stage member changes what is shown.
 */
namespace Inkfoil.Game;

/// <summary>Chinese display names of the weapons, hats, skins and stages (for reviews and panels).</summary>
public static class ContentLabels
{
    /// <summary>
    /// Index initialisers let a repeated key silently overwrite the earlier label instead of
    /// throwing.
    /// </summary>
    private static readonly Dictionary<WeaponType, string> s_weapons = new()
    {
        [WeaponType.None] = "无",
        [WeaponType.SafetyFoil] = "安全花剑",
        [WeaponType.FencingFoil] = "击剑花剑",
        [WeaponType.Gladius] = "罗马短剑",
        [WeaponType.Katana] = "武士刀",
        [WeaponType.Cutlass] = "海盗弯刀",
        [WeaponType.ShortAxe] = "短斧",
        [WeaponType.HotDog] = "热狗",
        [WeaponType.Chainsaw] = "电锯",
        [WeaponType.SwordFish] = "剑鱼",
        [WeaponType.Balloon] = "气球",
        [WeaponType.PoolNoodle] = "泳池浮条",
        [WeaponType.GoofyHammer] = "搞怪锤",
        [WeaponType.SpikedBat] = "钉头棒",
        [WeaponType.Cactus] = "仙人掌",
        [WeaponType.IcePick] = "冰镐",
    };

    private static readonly Dictionary<HatTypes, string> s_hats = new()
    {
        [HatTypes.None] = "不戴帽子",
        [HatTypes.Viking] = "维京头盔",
        [HatTypes.Crown] = "皇冠",
        [HatTypes.Cowboy] = "牛仔帽",
        [HatTypes.Mustache] = "八字胡",
        [HatTypes.Miner] = "矿工帽",
        [HatTypes.Tophat] = "礼帽",
        [HatTypes.Jason] = "冰球面具",
    };

    private static readonly Dictionary<SkinType, string> s_skins = new()
    {
        [SkinType.Blob] = "团子",
        [SkinType.TallBlob] = "高个团子",
        [SkinType.Block] = "方块",
        [SkinType.Thumb] = "拇指",
        [SkinType.Sneaky] = "潜行者",
        [SkinType.Blob2] = "团子二号",
        [SkinType.Brute] = "壮汉",
    };

    /// <summary>
    /// Position n - 1 holds numeral n, and the array's length is also the highest stage number that
    /// gets a numeral.
    /// </summary>
    private static readonly string[] s_numbers = { "一", "二", "三", "四", "五", "六", "七", "八", "九" };

    public static string Of(WeaponType t) => s_weapons.TryGetValue(t, out var s) ? s : t.ToString();
    public static string Of(HatTypes t) => s_hats.TryGetValue(t, out var s) ? s : t.ToString();
    public static string Of(SkinType t) => s_skins.TryGetValue(t, out var s) ? s : t.ToString();

    public static string Of(StageType t)
    {
        // Names the suffix parsing below can't label well: Forest_Stage_1 would split into the
        // unknown theme Forest_Stage and 1, giving Forest_Stage·一.
        switch (t)
        {
            case StageType.Tutorial: return "教学关";
            case StageType.PowerUp: return "奖励台";
            case StageType.PVP: return "决斗场";
            case StageType.Dungeon_Cell: return "地牢·牢房";
            case StageType.Dungeon_Hall: return "地牢·大厅";
            case StageType.Dungeon_Pit: return "地牢·深坑";
            case StageType.Dungeon_End: return "地牢·尽头";
            case StageType.Forest_Stage_1: return "森林";
        }
        // Numbered themes: Castle_2 is 城堡·二.
        var name = t.ToString();
        int us = name.LastIndexOf('_');
        // A missing underscore gives -1 and fails here, as do word suffixes and numbers such as 0
        // or 10; all fall through to the raw name.
        if (us > 0 && int.TryParse(name.AsSpan(us + 1), out int n) && n >= 1 && n <= s_numbers.Length)
        {
            // An unlisted theme keeps its untranslated prefix but still gets the numeral.
            var theme = name[..us] switch { "Castle" => "城堡", "Fort" => "要塞", "Col" => "斗兽场", "Graveyard" => "墓地", _ => name[..us] };
            return $"{theme}·{s_numbers[n - 1]}";
        }
        return name;
    }
}
