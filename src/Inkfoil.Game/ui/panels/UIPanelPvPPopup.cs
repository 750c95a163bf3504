/*
 * Offers a duel in a popup that opens on the run manager's OnOfferDuel event. Build creates the
 * hidden card and, apart from it, a world figure that taunts the player; Init wires the buttons
 * and subscribes once a GameManager is ready. Each opening counts and saves the offer, fills in
 * name and prize, and holds back the close button for a moment. Accepting plays a video whose
 * callback records mission progress and hands over to GameManager. OnDestroy drops the
 * subscription.
 */
namespace Inkfoil.Game;

/// <summary>
/// The duel offer between sections: a taunting opponent, the prize, and a video to accept. Its object starts
/// hidden and is shown when a duel is offered; the way out appears after two seconds.
/// </summary>
public sealed class UIPanelPvPPopup : UIPanel<UIPanelPvPPopup>
{
    /// <summary>
    /// Used for both the readiness check in OnOpen and the showing in AcceptDuel, so the two ask
    /// about the same video.
    /// </summary>
    public const string AcceptVideo = VideoData.v_item_mfzs;
    /// <summary>
    /// In seconds, counted from each opening.
    /// </summary>
    public const float CloseDelay = 2f;

    public Button? AcceptButton;
    public Button? CloseButton;
    public Text? EnemyNameText;
    public Text? RewardText;
    public RectTransform? FigureSpot;
    public TauntCharacter? Taunt;

    /// <summary>
    /// The manager whose event Open was added to, kept so that OnDestroy detaches from that very
    /// one. Null if none became ready.
    /// </summary>
    private GameManager? _subscribedTo;

    internal static UIPanelPvPPopup Build(Transform uiRoot)
    {
        var p = UiKit.Panel<UIPanelPvPPopup>(uiRoot, 60, startActive: false);
        UiKit.Image(UiKit.Stretch(p, "Backdrop"), UiStyle.Backdrop, 0f, true);
        var card = UiKit.Card(p.transform, new Vector2(900f, 1320f), "决斗邀请", new Vector2(0f, 40f));

        UiKit.Label(card, "Message", "一位对手向你发起挑战！", 50f, UiStyle.Ink, new Vector2(0.5f, 1f), new Vector2(0f, -215f), new Vector2(800f, 80f), bold: true);

        // The stage the taunting figure stands on: a warm spotlight with a floor shadow.
        var spot = UiKit.At(card, "FigureSpot", UiKit.Center, new Vector2(0f, 175f), new Vector2(520f, 540f));
        var glow = UiKit.At(spot, "Spotlight", UiKit.Center, new Vector2(0f, 20f), new Vector2(500f, 500f));
        UiKit.Image(glow, new Color(UiStyle.Gold.r, UiStyle.Gold.g, UiStyle.Gold.b, 0.28f), 250f, false);
        var floor = UiKit.At(spot, "Floor", new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(300f, 56f));
        UiKit.Image(floor, new Color(0f, 0f, 0f, 0.18f), 28f, false);
        p.FigureSpot = spot;

        var plate = UiKit.At(card, "NamePlate", UiKit.Center, new Vector2(0f, -150f), new Vector2(560f, 96f));
        var plateFace = UiKit.Image(plate, UiStyle.Ink, 48f, false);
        plateFace.outlineColor = UiStyle.Gold;
        plateFace.outlineWidth = 5f;
        p.EnemyNameText = UiKit.Label(plate, "EnemyNameText", "", 52f, UiStyle.Paper, UiKit.Center, Vector2.Zero, new Vector2(520f, 86f), bold: true);
        p.EnemyNameText.resizeTextForBestFit = true;

        var prize = UiKit.At(card, "Prize", UiKit.Center, new Vector2(0f, -272f), new Vector2(560f, 116f));
        UiKit.Image(prize, new Color(UiStyle.Gold.r, UiStyle.Gold.g, UiStyle.Gold.b, 0.22f), 40f, false);
        UiKit.Label(prize, "Caption", "奖励", 44f, UiStyle.InkSoft, new Vector2(0f, 0.5f), new Vector2(90f, 0f), new Vector2(140f, 80f), bold: true);
        var coin = UiKit.At(prize, "Coin", UiKit.Center, new Vector2(-40f, 0f), new Vector2(84f, 84f));
        coin.gameObject.AddComponent<Image>().sprite = UiIcons.Coin;
        p.RewardText = UiKit.Label(prize, "RewardText", "x250", 64f, UiStyle.Ink, new Vector2(0f, 0.5f), new Vector2(390f, 0f), new Vector2(230f, 96f), TextAnchor.MiddleLeft, bold: true);

        p.AcceptButton = UiStyle.VideoButton(card, "AcceptButton", "接受挑战", new Vector2(0.5f, 0f), new Vector2(0f, 236f), new Vector2(560f, 136f));
        p.CloseButton = UiKit.Button(card, "CloseButton", "不了", new Vector2(0.5f, 0f), new Vector2(0f, 92f), new Vector2(320f, 110f), UiStyle.Paper, () => { }, 48f);
        UiStyle.StyleSecondary(p.CloseButton);

        p.Taunt = BuildTauntFigure(spot);
        return p;
    }

    // The figure lives in the world in front of the camera, on the layer drawn over the interface.
    private static TauntCharacter BuildTauntFigure(RectTransform spot)
    {
        // The stage gets no parent here, so it isn't a child of the panel. It is tied to the card
        // only through Spot.
        var stageGo = new GameObject("TauntStage");
        var stage = stageGo.AddComponent<TauntStage>();
        stage.Spot = spot;
        var figure = new GameObject("TauntCharacter");
        figure.layer = RenderLayers.UI;
        figure.transform.SetParent(stageGo.transform, false);
        stage.Figure = figure.transform;
        var taunt = figure.AddComponent<TauntCharacter>();
        // Handed over as a delegate: the skin is instantiated when the TauntCharacter calls it,
        // not while the popup is built.
        taunt.BuildBody = BuildTauntBody;
        return taunt;
    }

    /// <summary>
    /// Makes the figure's body from the Duelist template, coloured as that build says. Returns null
    /// when the instantiated object carries no SkinData, so callers must allow for a missing body.
    /// </summary>
    private static SkinData? BuildTauntBody(TauntCharacter taunt)
    {
        var build = EnemyTemplates.Duelist;
        var template = SkinTemplates.GetOpponent(build.Skin);
        var skin = EngineObject.Instantiate(template, taunt.transform).GetComponent<SkinData>();
        if (skin == null) return null;
        // Position and rotation are reset after parenting, so an offset stored in the template
        // can't shift the figure off its stage.
        skin.transform.localPosition = Vector3.Zero;
        skin.transform.localRotation = Quaternion.Identity;
        SkinTemplates.Tint(skin, build.Color);
        // Passing true reaches inactive children too, so a ragdoll controller on a hidden part is
        // also switched off.
        foreach (var r in skin.GetComponentsInChildren<RagdollController>(true)) r.enabled = false;
        TauntCharacter.MakeShowpiece(skin.gameObject);
        return skin;
    }

    public override void Init(UIController uiController)
    {
        base.Init(uiController);
        AcceptButton?.onClick.AddListener(AcceptDuel);
        CloseButton?.onClick.AddListener(Close);
        // The run manager is built after the interface: subscribe once it exists, never make one here.
        GameManagerLink.WhenReady(this, gm =>
        {
            _subscribedTo = gm;
            gm.OnOfferDuel += Open;
        });
    }

    /// <summary>
    /// Without this the manager's event would keep a handler left by a destroyed popup.
    /// </summary>
    protected override void OnDestroy()
    {
        if (_subscribedTo != null) _subscribedTo.OnOfferDuel -= Open;
    }

    protected override void OnOpen()
    {
        var save = SaveMgr.SaveData;
        // Counted and saved when the offer is shown, so a declined duel counts as well.
        save.DuelOffers += 1;
        SaveMgr.Save();
        // Build left the object inactive, and it must be active before StartCoroutine below, since
        // an inactive object can't run a coroutine.
        gameObject.SetActive(true);
        // Hidden again at each opening, so a repeated offer has the same delay.
        CloseButton?.gameObject.SetActive(false);
        if (RewardText != null) RewardText.text = "x" + GameManager.PvpReward.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (EnemyNameText != null) EnemyNameText.text = GameManager.PvpName.ToUpperInvariant();
        StartCoroutine(DelayCloseButton());
        // The level is sent one higher than saved: a CurrentLevel of 4 is reported as 5. OnClose
        // does the same.
        VessikManager.OnShowAdPlaqueOppo(VideoData.p_level_up, save.CurrentLevel + 1);
        VessikManager.CheckAdReady(AcceptVideo, AcceptButton != null ? AcceptButton.gameObject : null);
    }

    protected override void OnClose()
    {
        VessikManager.OnShowAdPlaqueNoOppo(VideoData.p_activity_win, SaveMgr.SaveData.CurrentLevel + 1);
    }

    /// <summary>Watch the video to fight: counts the accepted offer, then reloads the scene into the duel. No ticket is spent.</summary>
    public void AcceptDuel() => VessikManager.OnShowAd(AcceptVideo, () =>
    {
        // Recorded before AcceptDuel_RV, which reloads the scene. Both calls sit in the video's
        // callback, so pressing the button alone earns no progress.
        MissionController.Instance.AddProgress(MissionType.PVPPOPUP, 1);
        GameManager.Instance.AcceptDuel_RV();
    });

    /// <summary>
    /// Started by OnOpen; brings back the close button that OnOpen hid.
    /// </summary>
    public IEnumerator<object?> DelayCloseButton()
    {
        yield return WaitForSeconds.Shared(CloseDelay);
        CloseButton?.gameObject.SetActive(true);
    }
}
