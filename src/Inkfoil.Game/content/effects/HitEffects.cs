namespace Inkfoil.Game;

/// <summary>
/// The pooled feedback templates: "YellowHit" clash sparks, the "DamageText" number, the "HealEffect" puff and the
/// "Healthbar" bar. World effects switch themselves off when done, which is how the pool gets them back.
/// </summary>
public static class HitEffects
{
    public static readonly Color SparkGold = new(1f, 0.82f, 0.3f, 1f);
    public static readonly Color SparkDeep = new(0.98f, 0.5f, 0.12f, 1f);
    public static readonly Color HealGreen = new(0.45f, 0.9f, 0.55f, 1f);
    public static readonly Color HealthGreen = new(0.36f, 0.8f, 0.42f, 1f);
    public static readonly Color ArmorBlue = new(0.3f, 0.58f, 0.95f, 1f);
    public static readonly Color ShadowWhite = new(1f, 1f, 1f, 0.95f);
    public static readonly Color BarBack = new(0.15f, 0.13f, 0.18f, 0.85f);
    public static readonly Color NumberFill = new(1f, 0.95f, 0.62f, 1f);
    public static readonly Color NumberOutline = new(0.2f, 0.1f, 0.12f, 1f);

    public static readonly Vector2 BarSize = new(190f, 34f);

    public static readonly Prefab YellowHit = new("YellowHit", BuildYellowHit);
    public static readonly Prefab DamageText = new("DamageText", BuildDamageText);
    public static readonly Prefab HealEffect = new("HealEffect", BuildHealEffect);
    public static readonly Prefab Healthbar = new("Healthbar", BuildHealthbar);

    /// <summary>Registers the templates as "Pool_" + tag, where the fight scene's pools look them up.</summary>
    public static void Register(ITemplateRegistry registry)
    {
        foreach (var prefab in new[] { YellowHit, DamageText, HealEffect, Healthbar })
        {
            string name = "Pool_" + prefab.Name;
            if (registry.Get(name) == null) registry.Register(name, prefab);
        }
    }

    /// <summary>
    /// The pool entries of these templates. Screen-space ones go under <paramref name="screenParent"/> (the HUD's
    /// health bar layer) so they draw with the HUD; world effects stay under the pooler.
    /// </summary>
    public static Pool[] Pools(Transform? screenParent) => new[]
    {
        new Pool { tag = "YellowHit", template = YellowHit, size = 8 },
        new Pool { tag = "DamageText", template = DamageText, size = 12, parent = screenParent },
        new Pool { tag = "HealEffect", template = HealEffect, size = 3 },
        new Pool { tag = "Healthbar", template = Healthbar, size = 10, parent = screenParent },
    };

    private static void BuildYellowHit(GameObject root)
    {
        // A white-hot flash, a spray of gold sparks with a little gravity, and a few tumbling chips.
        var flash = AddParticles(root, "Flash");
        flash.burstCount = 1;
        flash.startLifetime = new MinMax(0.12f, 0.12f);
        flash.startSpeed = 0f;
        flash.startSize = new MinMax(1.5f, 1.5f);
        flash.endSizeFactor = 1.6f;
        flash.startColor = new Color(1f, 0.97f, 0.78f, 0.85f);

        var sparks = AddParticles(root, "Sparks");
        sparks.burstCount = 26;
        sparks.startLifetime = new MinMax(0.18f, 0.42f);
        sparks.startSpeed = new MinMax(5f, 11f);
        sparks.startSize = new MinMax(0.14f, 0.28f);
        sparks.endSizeFactor = 0.15f;
        sparks.drag = 4f;
        sparks.gravityModifier = 0.6f;
        // Drawn solid, not glowing: additive light vanishes against the pale paper sky.
        sparks.startColor = SparkGold;
        sparks.endColor = SparkDeep;

        var chips = AddParticles(root, "Chips");
        chips.burstCount = 7;
        chips.startLifetime = new MinMax(0.35f, 0.6f);
        chips.startSpeed = new MinMax(2.5f, 5f);
        chips.startSize = new MinMax(0.08f, 0.14f);
        chips.gravityModifier = 1.6f;
        chips.startColor = SparkGold;
        chips.endColor = SparkDeep;
        chips.renderMode = ParticleRenderMode.Cube;
        chips.shape = ParticleShape.Hemisphere;

        root.AddComponent<EffectLifetime>().Seconds = 0.7f;
    }

    private static void BuildHealEffect(GameObject root)
    {
        // A soft green glow around the fighter with light motes drifting up.
        var glow = AddParticles(root, "Glow");
        glow.burstCount = 3;
        glow.startLifetime = new MinMax(0.45f, 0.6f);
        glow.startSpeed = new MinMax(0.1f, 0.3f);
        glow.startSize = new MinMax(2.2f, 2.8f);
        glow.endSizeFactor = 1.4f;
        glow.startColor = new Color(HealGreen.r, HealGreen.g, HealGreen.b, 0.35f);
        glow.transform.localPosition = new Vector3(0f, 1.2f, 0f);

        var motes = AddParticles(root, "Motes");
        motes.burstCount = 18;
        motes.rateOverTime = 14f;
        motes.duration = 0.5f;
        motes.startLifetime = new MinMax(0.6f, 1.0f);
        motes.startSpeed = new MinMax(1.2f, 2.4f);
        motes.startSize = new MinMax(0.16f, 0.3f);
        motes.endSizeFactor = 0.4f;
        motes.drag = 1.5f;
        motes.gravityModifier = -0.12f;
        motes.shape = ParticleShape.Cone;
        motes.shapeAngle = 35f;
        motes.shapeRadius = 0.7f;
        motes.startColor = new Color(0.62f, 0.95f, 0.66f, 1f);
        motes.endColor = new Color(0.25f, 0.72f, 0.4f, 1f);
        motes.transform.localPosition = new Vector3(0f, 0.4f, 0f);

        var fx = root.AddComponent<HitEffect>();
        fx.DebriParticles = motes;
        fx.FlashParticles = glow;
        root.AddComponent<EffectLifetime>().Seconds = 1.4f;
    }

    private static ParticleSystem AddParticles(GameObject root, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(root.transform, false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.duration = 0.1f;
        ps.loop = false;
        ps.playOnAwake = true;
        ps.rateOverTime = 0f;
        ps.fadeOut = true;
        ps.shape = ParticleShape.Sphere;
        ps.maxParticles = 64;
        return ps;
    }

    private static void BuildDamageText(GameObject root)
    {
        root.layer = 5;
        var rt = RectTransform.Of(root);
        rt.sizeDelta = new Vector2(320f, 120f);
        var text = root.AddComponent<Text>();
        text.text = "0";
        text.fontSize = 84f;
        text.fontStyle = FontStyle.Bold;
        text.color = NumberFill;
        text.outlineColor = NumberOutline;
        text.outlineWidth = 6f;
        text.alignment = TextAnchor.MiddleCenter;
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        text.raycastTarget = false;
        root.AddComponent<DamageTextUI>().Text = text;
    }

    private static void BuildHealthbar(GameObject root) => MakeBar(root, BarSize, fromRight: false);

    /// <summary>
    /// Makes <paramref name="root"/> a rounded bar: ink back with a paper rim, white delayed shadow under the green
    /// health, blue armour over the top half (invisible at 0). Mirrored bars fill from the right.
    /// </summary>
    internal static UIHealthbar MakeBar(GameObject root, Vector2 size, bool fromRight)
    {
        root.layer = 5;
        var rt = RectTransform.Of(root);
        rt.sizeDelta = size;
        root.AddComponent<CanvasGroup>().blocksRaycasts = false;

        float rim = MathF.Max(5f, size.Y * 0.17f);
        var back = UiKit.Image(UiKit.Stretch(rt, "Back"), BarBack, size.Y * 0.5f, false);
        back.outlineColor = new Color(1f, 0.98f, 0.92f, 0.95f);
        back.outlineWidth = MathF.Max(3f, rim * 0.5f);

        var inner = UiKit.Rect(rt, "Inner", Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-2f * rim, -2f * rim));
        float innerRadius = (size.Y - 2f * rim) * 0.5f;
        var bar = root.AddComponent<UIHealthbar>();
        bar.FillDelay = Fill(inner, "FillDelay", ShadowWhite, innerRadius, 1f, fromRight);
        bar.HealthFill = Fill(inner, "HealthFill", HealthGreen, innerRadius, 1f, fromRight);
        // A soft highlight along the top makes the fill read as a rounded tube.
        var shine = UiKit.Rect(inner, "Shine", new Vector2(0f, 0.58f), new Vector2(1f, 0.88f), Vector2.Zero, new Vector2(-2f * innerRadius, 0f));
        UiKit.Image(shine, new Color(1f, 1f, 1f, 0.22f), 3f, false);

        var armor = UiKit.Rect(inner, "Armor", new Vector2(0f, 0.5f), Vector2.One, Vector2.Zero, Vector2.Zero);
        bar.ArmorFillDelay = Fill(armor, "ArmorFillDelay", ShadowWhite, innerRadius * 0.5f, 0f, fromRight);
        bar.ArmorHealthFill = Fill(armor, "ArmorHealthFill", ArmorBlue, innerRadius * 0.5f, 0f, fromRight);
        return bar;
    }

    private static Image Fill(RectTransform parent, string name, Color color, float radius, float amount, bool fromRight)
    {
        var img = UiKit.Image(UiKit.Stretch(parent, name), color, radius, false);
        img.type = Image.Type.Filled;
        img.fillMethod = Image.FillMethod.Horizontal;
        img.fillOrigin = (int)(fromRight ? Image.OriginHorizontal.Right : Image.OriginHorizontal.Left);
        img.fillAmount = amount;
        return img;
    }
}

/// <summary>Switches a pooled world effect off a fixed time after each activation, handing it back to the pool.</summary>
public sealed class EffectLifetime : MonoBehaviour
{
    public float Seconds = 1f;
    private float _age;

    protected override void OnEnable() => _age = 0f;

    protected override void Update()
    {
        _age += Time.deltaTime;
        if (_age >= Seconds) gameObject.SetActive(false);
    }
}
