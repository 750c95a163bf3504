namespace Inkfoil.Game;

/// <summary>The one scene the game is played in, rebuilt from the save record on every load.</summary>
public static partial class GameScene
{
    public const string Name = "GameScene";

    public static void Build(Scene scene)
    {
        // The bootstrap and the glue come from the splash scene; a scene started on its own (--scene) gets them here,
        // so the save is loaded before anything reads it.
        SplashScene.EnsureBootstrap();

        Arena.BuildLightAndSky();

        new GameObject("DbMgr").AddComponent<DbMgr>();

        // The interface root comes before the state machine: the menu opens while the machine is created.
        var uiRoot = UiKit.Stretch(new GameObject("UIRoot").transform, "UI");
        var ui = uiRoot.transform;
        UIPanelGame.Build(ui);
        UIPanelMenu.Build(ui);
        UIPanelTop.Build(ui);
        UIPanelCustomize.Build(ui);
        UIPanelMissions.Build(ui);
        UIPanelDuels.Build(ui);
        UIPanelWin.Build(ui);
        UIPanelLose.Build(ui);
        UIPanelWeaponUnlock.Build(ui);
        UIPanelPvPPopup.Build(ui);
        UIPanelSettings.Build(ui);
        uiRoot.gameObject.AddComponent<UIController>();

        var lineDraw = new GameObject("LineDraw").AddComponent<LineDraw>();
        lineDraw.DrawPanel = BuildDrawPanel();

        BuildFight();

        new GameObject("GameStateMgr").AddComponent<GameStateMgr>();
        DebugOverlay.Build();
        if (AutoPlayer.Enabled) new GameObject("AutoPlayer").AddComponent<AutoPlayer>();
    }

    // The lower part of the screen where strokes are drawn; hidden until a section runs.
    private static GameObject BuildDrawPanel()
    {
        // It starts above the banner's strip, so an ad never covers the place a stroke is drawn.
        var rt = UiKit.Rect(new GameObject("DrawCanvasRoot").transform, "DrawPanel", Vector2.Zero, new Vector2(1f, 0.42f),
            new Vector2(0f, ChannelOverlay.BannerHeight * 0.5f), new Vector2(0f, -ChannelOverlay.BannerHeight));
        rt.gameObject.AddComponent<Canvas>().sortingOrder = 5;
        var face = UiKit.Image(rt, new Color(1f, 0.98f, 0.93f, 0.55f), 0f, false);
        face.outlineColor = new Color(UiStyle.Ink.r, UiStyle.Ink.g, UiStyle.Ink.b, 0.35f);
        face.outlineWidth = 4f;
        UiKit.Label(rt, "Hint", "在这里画线", 44f, new Color(UiStyle.Ink.r, UiStyle.Ink.g, UiStyle.Ink.b, 0.35f), UiKit.Center, Vector2.Zero, new Vector2(600f, 80f));
        rt.gameObject.SetActive(false);
        return rt.gameObject;
    }
}
