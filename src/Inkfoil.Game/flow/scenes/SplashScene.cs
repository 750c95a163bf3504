namespace Inkfoil.Game;

/// <summary>The first scene: title, loading bar, and the bootstrap and channel glue objects.</summary>
public static class SplashScene
{
    public const string Name = "Splash";

    /// <summary>The objects that survive every load: the bootstrap (which loads the save) and the channel glue.</summary>
    public static void EnsureBootstrap()
    {
        if (GameInit.Instance == null) new GameObject("GameInit").AddComponent<GameInit>();
        if (VessikManager.instance == null) new GameObject("VessikManager").AddComponent<VessikManager>();
        GAManager.Ensure();
    }

    public static void Build(Scene scene)
    {
        // The bootstrap and the channel glue come first, so the save is loaded before anything reads it.
        EnsureBootstrap();

        var canvasRt = UiKit.Stretch(new GameObject("UI").transform, "SplashCanvas");
        canvasRt.gameObject.AddComponent<Canvas>().sortingOrder = 0;
        var t = canvasRt.transform;

        UiKit.Image(UiKit.Stretch(t, "Paper"), UiStyle.Paper, 0f, false);
        // A few soft ink washes give the paper some depth.
        UiKit.Image(UiKit.At(t, "WashTop", new Vector2(0.5f, 1f), new Vector2(-260f, -260f), new Vector2(900f, 520f)), new Color(0.9f, 0.82f, 0.7f, 0.5f), 260f, false);
        UiKit.Image(UiKit.At(t, "WashLow", new Vector2(0.5f, 0f), new Vector2(300f, 330f), new Vector2(1000f, 460f)), new Color(0.88f, 0.8f, 0.68f, 0.45f), 230f, false);

        // The sword stroke under the title.
        var blade = UiKit.At(t, "Blade", UiKit.Center, new Vector2(0f, 120f), new Vector2(720f, 16f));
        UiKit.Image(blade, UiStyle.Ink, 8f, false);
        blade.transform.localRotation = MathUtil.Euler(0f, 0f, 6f);
        var guard = UiKit.At(t, "Guard", UiKit.Center, new Vector2(-300f, 88f), new Vector2(18f, 110f));
        UiKit.Image(guard, UiStyle.Accent, 9f, false);
        guard.transform.localRotation = MathUtil.Euler(0f, 0f, 6f);

        var title = UiKit.Label(t, "Title", "Inkfoil", 200f, UiStyle.Ink, UiKit.Center, new Vector2(0f, 300f), new Vector2(1000f, 260f), bold: true);
        title.outlineColor = UiStyle.PaperDark;
        title.outlineWidth = 4f;
        UiKit.Label(t, "Subtitle", "墨剑 · 一笔定胜负", 68f, UiStyle.Accent, UiKit.Center, new Vector2(0f, -20f), new Vector2(1000f, 100f), bold: true);

        var barBack = UiKit.At(t, "ProgressBar", new Vector2(0.5f, 0f), new Vector2(0f, 420f), new Vector2(760f, 48f));
        var back = UiKit.Image(barBack, UiStyle.PaperDark, 24f, false);
        back.outlineColor = UiStyle.Ink;
        back.outlineWidth = 5f;
        var fillRt = UiKit.Stretch(barBack, "Fill");
        fillRt.offsetMin = new Vector2(8f, 8f);
        fillRt.offsetMax = new Vector2(-8f, -8f);
        var fill = UiKit.Image(fillRt, UiStyle.Accent, 16f, false);
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.fillAmount = 0f;

        var text = UiKit.Label(t, "ProgressText", "0%", 48f, UiStyle.Ink, new Vector2(0.5f, 0f), new Vector2(0f, 510f), new Vector2(400f, 70f), bold: true);
        UiKit.Label(t, "Loading", "加载中…", 40f, UiStyle.InkSoft, new Vector2(0.5f, 0f), new Vector2(0f, 340f), new Vector2(400f, 60f));

        var splash = canvasRt.gameObject.AddComponent<SplashController>();
        splash.ProgressFill = fill;
        splash.ProgressText = text;
    }
}
