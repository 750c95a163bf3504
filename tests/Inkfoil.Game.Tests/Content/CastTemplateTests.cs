/*
 * Checks the cast's templates against the content tables and against their drawn geometry. The
 * constructor registers the templates, loads the default content through that same registry and
 * points GameIcons at it; Dispose puts the earlier icon registry back. Theories then run over the
 * weapon, hat and skin enums, so a new enum value is tested without any edit here. Shape tests
 * instantiate templates at the origin and measure their renderers through BoundsOf, while icon
 * tests render pictures and count pixels.
 */
using System.Numerics;
using Inkfoil.Engine;

namespace Inkfoil.Game.Tests.Content;

/// <summary>
/// The shipped cast: every skin, weapon and hat the tables look up exists with every anchor and field the
/// fight reads, weapons strike with their far end, icons read, and every hat fits every head.
/// </summary>
public sealed class CastTemplateTests : IDisposable
{
    private readonly EngineHost _host = new();
    private readonly TemplateRegistry _registry = new();
    private readonly GameContent _content;
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the registry that was in
    /// use before the constructor replaces it.
    /// </summary>
    private readonly ITemplateRegistry _previousIcons = GameIcons.Registry;

    public CastTemplateTests()
    {
        // Registration comes before loading, because the content tables look their templates up in
        // this registry.
        CastTemplates.Register(_registry);
        _content = GameContent.Load(GameContent.DefaultFolder, _registry);
        GameIcons.Registry = _registry;
    }

    /// <summary>
    /// The icon registry is static, so leaving this one in place would carry over into whatever
    /// runs next.
    /// </summary>
    public void Dispose() => GameIcons.Registry = _previousIcons;

    /// <summary>
    /// None is left out because it has no weapon row. Hats keep None, which does have a row and a
    /// template.
    /// </summary>
    public static TheoryData<WeaponType> Weapons => new(Enum.GetValues<WeaponType>().Where(w => w != WeaponType.None));
    public static TheoryData<HatTypes> Hats => new(Enum.GetValues<HatTypes>());
    public static TheoryData<SkinType> Skins => new(Enum.GetValues<SkinType>());

    /// <summary>
    /// These hats are held to the face rules in the fitting test; a new face hat must be added here
    /// or it is judged as headwear.
    /// </summary>
    private static readonly HatTypes[] FaceWear = { HatTypes.Mustache, HatTypes.Jason };

    /// <summary>
    /// Pairs every skin with every hat except None, which draws nothing and would fail in BoundsOf.
    /// </summary>
    public static TheoryData<SkinType, HatTypes> SkinsAndHats()
    {
        var d = new TheoryData<SkinType, HatTypes>();
        foreach (var s in Enum.GetValues<SkinType>())
            foreach (var h in Enum.GetValues<HatTypes>())
                if (h != HatTypes.None) d.Add(s, h);
        return d;
    }

    // ---- the records the fight reads ----

    [Theory, MemberData(nameof(Weapons))]
    public void Every_weapon_has_its_table_row_and_a_template_with_tip_collider_body_and_icon(WeaponType type)
    {
        var data = _content.WeaponDb.Find(type);
        Assert.NotNull(data);
        Assert.Equal(type, data!.Type);
        // Find returns one row, so a duplicate entry would go unnoticed without this count.
        Assert.Equal(1, _content.WeaponDb.Entries.Count(e => e.Type == type));
        Assert.NotNull(data.Tip);
        Assert.Equal("Tip", data.Tip!.name);
        Assert.True(data.Tip.IsChildOf(data.transform));
        Assert.NotNull(data.Collider);
        // The collider must sit on the weapon's root object, not on a child.
        Assert.Same(data.gameObject, data.Collider!.gameObject);
        Assert.NotNull(data.Rb);
        Assert.True(data.Rb!.isKinematic, "a held weapon rides the hand");
        // The icon name is the enum name in lower case, so SafetyFoil gives weapon_safetyfoil.
        Assert.Equal("weapon_" + type.ToString().ToLowerInvariant(), data.Icon);
        // The template's own flag agrees with the table's, which is what offers read.
        Assert.Equal(_content.WeaponDb.Entries.First(e => e.Type == type).Rare, WeaponTemplates.Get(type).Get<WeaponData>()!.Rare);
        Assert.Equal(WeaponTemplates.IsRare(type), data.Rare);
    }

    [Fact]
    public void The_rare_group_is_a_real_minority_and_the_first_offer_at_position_9_is_a_rare_showpiece()
    {
        var rows = _content.WeaponDb.Entries;
        // One row for each weapon type, less None.
        Assert.Equal(Enum.GetValues<WeaponType>().Length - 1, rows.Count);
        Assert.False(rows[0].Rare);
        Assert.Equal(WeaponType.SafetyFoil, rows[0].Type);
        int rare = rows.Count(r => r.Rare);
        // At least three rare weapons and at most half the table; integer division rounds the
        // limit down, so 15 rows would allow 7.
        Assert.InRange(rare, 3, rows.Count / 2);
        // The very first offer shows this one as the rare weapon: it must be one of the rare group.
        Assert.True(rows[9].Rare, $"{rows[9].Type} at position 9 is not rare");
        // Positions count from zero, so this is the tenth row. Reordering the table changes the
        // first offer and breaks this check.
        Assert.Equal(WeaponType.Chainsaw, _content.WeaponDb.Data[9].Type);
    }

    [Fact]
    public void The_super_weapon_is_registered_with_a_tip_beyond_every_table_weapon()
    {
        var super = _registry.Get(WeaponTemplates.SuperName)!.Get<WeaponData>()!;
        // It carries the type None because it belongs to no table row, and is fetched by name
        // instead.
        Assert.Equal(WeaponType.None, super.Type);
        Assert.NotNull(super.Collider);
        Assert.NotNull(super.Rb);
        float reach = super.Tip!.localPosition.Length();
        // The comparison is strict: a table weapon that merely equals its reach fails, and the
        // message names the weapon.
        Assert.All(WeaponTemplates.All, w => Assert.True(WeaponTemplates.Get(w).Get<WeaponData>()!.Tip!.localPosition.Length() < reach, w.ToString()));
    }

    [Theory, MemberData(nameof(Hats))]
    public void Every_hat_including_none_has_its_row_and_a_template_with_its_icon_name(HatTypes type)
    {
        var data = _content.CosmeticDb.Find(type);
        Assert.NotNull(data);
        Assert.Equal(type, data!.Type);
        Assert.Equal("hat_" + type.ToString().ToLowerInvariant(), data.Sprite);
        int parts = data.GetComponentsInChildren<MeshRenderer>(true).Length;
        // The None hat is a real template with no parts, so wearing it needs no special case for a
        // missing row.
        if (type == HatTypes.None) Assert.Equal(0, parts);
        else Assert.True(parts >= 2, $"{type} has {parts} parts");
    }

    [Theory, MemberData(nameof(Skins))]
    public void Every_skin_is_a_jointed_puppet_with_every_anchor_the_fight_reads(SkinType type)
    {
        var data = _content.SkinDb.Find(type);
        Assert.NotNull(data);
        Assert.Equal(type, data!.Type);
        var root = data.transform;

        var pelvis = data.Pelvis;
        Assert.NotNull(pelvis);
        Assert.True(pelvis!.transform.IsChildOf(root));

        // Arm chain: shoulder → elbow → hand, each the child of the one before, riding on the pelvis.
        Assert.Equal(3, data.IKBones.Length);
        Assert.Same(pelvis.transform, data.IKBones[0].parent);
        // Each bone must be the direct child of the one before; an extra transform in between
        // fails.
        for (int i = 1; i < data.IKBones.Length; i++) Assert.Same(data.IKBones[i - 1], data.IKBones[i].parent);
        Assert.NotNull(data.WeaponSlot);
        Assert.True(data.WeaponSlot!.IsChildOf(data.IKBones[^1]));

        // Legs: thigh, shin per side; every leg body hangs from the body above it.
        Assert.Equal(4, data.LegBones.Length);
        // Guards against one leg body being listed twice, which the length check alone would miss.
        Assert.Equal(4, data.LegBones.Distinct().Count());
        var joints = data.LegBones.Select(l => l.GetComponent<CharacterJoint>()).ToArray();
        Assert.All(joints, j => Assert.NotNull(j));
        // The list runs thigh, shin, thigh, shin: entries 0 and 2 hang from the pelvis, entries 1
        // and 3 from the thigh just before them.
        Assert.Same(pelvis, joints[0]!.connectedBody);
        Assert.Same(data.LegBones[0], joints[1]!.connectedBody);
        Assert.Same(pelvis, joints[2]!.connectedBody);
        Assert.Same(data.LegBones[2], joints[3]!.connectedBody);

        Assert.NotNull(data.Head);
        Assert.Equal(Vector3.One, data.Head!.localScale); // big heads set this scale outright
        Assert.NotEmpty(data.Head.GetComponentsInChildren<MeshRenderer>(true));

        Assert.NotNull(data.MeshRenderer);
        Assert.True(data.MeshRenderer!.transform.IsChildOf(root));
        // The player's colour is written to this property, so a material without it could not be
        // tinted.
        Assert.True(data.MeshRenderer.sharedMaterial!.HasProperty(Material.BaseColor));

        Assert.NotNull(data.Armor);
        Assert.False(data.Armor!.activeSelf, "armour shows only while the fighter has armour");
        // Passing true includes inactive objects, which is needed because the armour starts
        // switched off.
        Assert.True(data.Armor.GetComponentsInChildren<MeshRenderer>(true).Length >= 2);

        Assert.NotNull(data.Animator);
        foreach (var state in new[] { "Run", "Dance", "Shoot", "Throw" })
            Assert.True(data.Animator!.HasState(state), $"{type} has no {state}");
    }

    [Fact]
    public void The_skins_differ_in_shape_or_colour_from_each_other()
    {
        // Collects each skin's drawn size and main colour once, so the pairs below only compare
        // numbers.
        var looks = Enum.GetValues<SkinType>().Select(t =>
        {
            var go = EngineObject.Instantiate(SkinTemplates.Get(t), Vector3.Zero, Quaternion.Identity);
            var b = BoundsOf(go.GetComponentsInChildren<MeshRenderer>());
            var colour = go.GetComponent<SkinData>()!.MeshRenderer!.sharedMaterial!.color;
            return (t, size: b.size, colour);
        }).ToArray();
        for (int i = 0; i < looks.Length; i++)
            for (int j = i + 1; j < looks.Length; j++)
            {
                var a = looks[i];
                var b = looks[j];
                float shape = Vector3.Distance(a.size, b.size);
                // Sums the differences of the three channels, so the result runs from 0 to 3 for
                // channels between 0 and 1.
                float colour = MathF.Abs(a.colour.r - b.colour.r) + MathF.Abs(a.colour.g - b.colour.g) + MathF.Abs(a.colour.b - b.colour.b);
                Assert.True(colour > 0.3f, $"{a.t} and {b.t} share a colour");
                // Colours must always differ by more than 0.3. Between that and 0.6 the size must
                // differ too: a colour gap of 0.5 passes only with a size gap above 0.02.
                Assert.True(shape > 0.02f || colour > 0.6f, $"{a.t} and {b.t} look alike");
            }
    }

    // ---- weapons strike with their far end ----

    [Theory, MemberData(nameof(Weapons))]
    public void A_weapons_tip_is_at_the_far_end_of_what_is_drawn(WeaponType type)
    {
        // Placed at the origin without rotation, so the world bounds line up with the weapon's own
        // axes.
        var go = EngineObject.Instantiate(WeaponTemplates.Get(type), Vector3.Zero, Quaternion.Identity);
        var tip = go.GetComponent<WeaponData>()!.Tip!.position;
        var grip = go.transform.position;
        var renderers = go.GetComponentsInChildren<MeshRenderer>();
        float farthest = 0f;
        foreach (var r in renderers)
        {
            var b = r.bounds;
            for (int c = 0; c < 8; c++)
            {
                // The three low bits of c choose min or max for X, Y and Z. For c = 5 that is max
                // X, min Y, max Z, and 0 to 7 covers all eight corners.
                var corner = new Vector3((c & 1) == 0 ? b.min.X : b.max.X, (c & 2) == 0 ? b.min.Y : b.max.Y, (c & 4) == 0 ? b.min.Z : b.max.Z);
                farthest = MathF.Max(farthest, Vector3.Distance(corner, grip));
            }
        }
        float reach = Vector3.Distance(tip, grip);
        // Box corners overstate rounded ends a little; the tip may not fall short by more than that.
        Assert.True(reach >= farthest - 0.12f, $"{type}: tip {reach:0.00} from the grip, drawing reaches {farthest:0.00}");
        var all = BoundsOf(renderers);
        // Extents are half sizes, so this widens the box by 0.06 on each side and lets a tip lying
        // right on the surface pass.
        all.extents += new Vector3(0.06f);
        Assert.True(all.Contains(tip), $"{type}: tip {tip} is off the weapon {all.min}..{all.max}");
    }

    // ---- icons ----

    public static TheoryData<string> IconTemplates()
    {
        // Holds names rather than templates, because the cases are listed before an instance and
        // its registry exist.
        var d = new TheoryData<string>();
        foreach (var w in WeaponTemplates.All) d.Add(WeaponTemplates.TemplateName(w));
        d.Add(WeaponTemplates.SuperName);
        foreach (var h in HatTemplates.All.Where(h => h != HatTypes.None)) d.Add(HatTemplates.TemplateName(h));
        foreach (var s in SkinTemplates.All) d.Add(SkinTemplates.TemplateName(s));
        return d;
    }

    [Theory, MemberData(nameof(IconTemplates))]
    public void Every_icon_is_a_filled_many_coloured_picture(string template)
    {
        var prefab = _registry.Get(template)!;
        // The name's prefix decides how the icon is drawn, and anything that is neither weapon nor
        // hat is drawn as a skin.
        var icon = template.StartsWith("Weapon_") ? GameIcons.Weapon(prefab, 96)
            : template.StartsWith("Hat_") ? GameIcons.Hat(prefab, 96)
            : GameIcons.Skin(prefab, 96);
        var px = icon.pixels!;
        int opaque = px.Count(p => p.a > 200);
        // Of 9216 pixels, more than 768 must be opaque, and by the next check fewer than 8294,
        // which rules out both a nearly empty icon and a solid tile.
        Assert.True(opaque > 96 * 96 / 12, $"{template}: only {opaque} opaque pixels");
        Assert.True(opaque < 96 * 96 * 9 / 10, $"{template}: the picture is a filled square");
        // Outline, shading and the model's own colours: a blank or flat icon has one or two.
        var colours = px.Where(p => p.a > 200).Select(p => (p.r / 16, p.g / 16, p.b / 16)).Distinct().Count();
        // Dividing each channel by 16 puts near shades together: 3 and 14 count as one, 15 and 16
        // as two. Tiny variations therefore add little to the count.
        Assert.True(colours >= 6, $"{template}: {colours} colours");
    }

    [Fact]
    public void No_two_weapon_or_skin_icons_are_alike()
    {
        var icons = WeaponTemplates.All.Select(w => (w.ToString(), GameIcons.Weapon(w, 64).pixels!))
            .Concat(SkinTemplates.All.Select(s => (s.ToString(), GameIcons.Skin(s, 64).pixels!))).ToArray();
        // Starting j at i + 1 compares each pair once and never an icon with itself.
        for (int i = 0; i < icons.Length; i++)
            for (int j = i + 1; j < icons.Length; j++)
            {
                int differ = 0;
                for (int k = 0; k < icons[i].Item2.Length; k++)
                {
                    var a = icons[i].Item2[k];
                    var b = icons[j].Item2[k];
                    // Alpha is part of the sum, so a different outline counts as well as a
                    // different colour.
                    if (Math.Abs(a.r - b.r) + Math.Abs(a.g - b.g) + Math.Abs(a.b - b.b) + Math.Abs(a.a - b.a) > 60) differ++;
                }
                // 64 × 64 / 20 is 204 in integers, so at least 205 pixels must differ.
                Assert.True(differ > 64 * 64 / 20, $"{icons[i].Item1} and {icons[j].Item1} icons differ in only {differ} pixels");
            }
    }

    // ---- hats on heads ----

    [Theory, MemberData(nameof(SkinsAndHats))]
    public void Every_hat_sits_on_every_skins_head(SkinType skinType, HatTypes hatType)
    {
        var skin = EngineObject.Instantiate(SkinTemplates.Get(skinType), Vector3.Zero, Quaternion.Identity).GetComponent<SkinData>()!;
        // Only the skull is measured; other meshes under the head would enlarge the box and loosen
        // the checks.
        var head = BoundsOf(skin.Head!.GetComponentsInChildren<MeshRenderer>().Where(r => r.name == "Skull"));
        // The hat becomes a child of the head and is not moved afterwards, so the fit depends on
        // the template's own offset and the head anchor.
        var hatGo = EngineObject.Instantiate(HatTemplates.Get(hatType), skin.Head);
        var hat = BoundsOf(hatGo.GetComponentsInChildren<MeshRenderer>());
        string what = $"{hatType} on {skinType}: hat {hat.min}..{hat.max}, head {head.min}..{head.max}";

        // Boxes that touch are only a first condition; the checks below settle where on the head
        // the hat sits.
        Assert.True(hat.Intersects(head), what);
        Assert.InRange(hat.center.X, head.min.X, head.max.X);
        if (FaceWear.Contains(hatType))
        {
            // Worn on the face (+z): in front of the head's middle, not sunk into it, and below the crown.
            Assert.True(hat.center.Z > head.center.Z, what);
            Assert.True(hat.max.Z > head.max.Z + 0.01f, what);
            Assert.InRange(hat.center.Y, head.min.Y, head.max.Y);
        }
        else
        {
            // Worn on top: above the head's centre, reaching down onto it and standing clear above it.
            Assert.True(hat.center.Y > head.center.Y, what);
            Assert.True(hat.min.Y < head.max.Y, $"floating: {what}");
            Assert.True(hat.max.Y > head.max.Y + 0.08f, $"sunk: {what}");
            // For a skull 0.5 wide, the hat may be from 0.35 to 1.3 wide.
            Assert.InRange(hat.size.X / head.size.X, 0.7f, 2.6f);
        }
    }

    [Fact]
    public void A_big_head_grows_its_hat_with_it()
    {
        var skin = EngineObject.Instantiate(SkinTemplates.Get(SkinType.Brute), Vector3.Zero, Quaternion.Identity).GetComponent<SkinData>()!;
        var hatGo = EngineObject.Instantiate(HatTemplates.Get(HatTypes.Tophat), skin.Head!);
        float before = BoundsOf(hatGo.GetComponentsInChildren<MeshRenderer>()).size.X;
        float headBefore = BoundsOf(skin.Head!.GetComponentsInChildren<MeshRenderer>().Where(r => r.name == "Skull")).size.X;
        // The head's template scale is one, so setting 2 outright is the same as doubling it.
        skin.Head.localScale = new Vector3(2f);
        // Nothing resizes the hat directly; it doubles only because it hangs under the head.
        Assert.Equal(before * 2f, BoundsOf(hatGo.GetComponentsInChildren<MeshRenderer>()).size.X, 2);
        Assert.Equal(headBefore * 2f, BoundsOf(skin.Head.GetComponentsInChildren<MeshRenderer>().Where(r => r.name == "Skull")).size.X, 2);
    }

    /// <summary>
    /// Merges the renderers' world bounds into one box, and fails the test when the sequence is
    /// empty.
    /// </summary>
    private static Bounds BoundsOf(IEnumerable<Renderer> renderers)
    {
        // Starts as null rather than an empty box, which would pull the origin into the result.
        Bounds? all = null;
        foreach (var r in renderers)
        {
            // The pattern variable b is a copy of the struct, so the grown box has to be stored
            // back into all.
            if (all is { } b) { b.Encapsulate(r.bounds); all = b; }
            else all = r.bounds;
        }
        Assert.True(all.HasValue, "nothing is drawn");
        return all!.Value;
    }
}
