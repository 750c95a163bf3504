namespace Inkfoil.Game;

// The duel's way into the fight: a versus banner with both names and a "3", "2", "1", "决斗!" countdown that
// starts the fight by itself (in a duel the menu takes no tap).
public sealed partial class UIPanelMenu
{
    public static readonly string[] CountdownSteps = { "3", "2", "1", "决斗!" };
    public const float StepSeconds = 1f;
    public const float LastStepSeconds = 0.75f;

    public Text? OpponentNameText;

    private Coroutine? _countdown;

    /// <summary>True while the duel countdown runs.</summary>
    public bool CountingDown => _countdown != null && _countdown.IsRunning;

    static partial void BuildDuelParts(UIPanelMenu menu)
    {
        var p = menu;
        // Above the fighters, below the coin count: the crowd is what it covers.
        var vs = UiKit.At(p, "VsPanel", UiKit.Center, new Vector2(0f, 660f), new Vector2(1000f, 260f));
        p.PlayerNameText = NamePlate(vs, "Player", new Vector2(-290f, 0f), UiStyle.Sky, out _);
        p.OpponentNameText = NamePlate(vs, "Opponent", new Vector2(290f, 0f), UiStyle.Accent, out _);
        var badge = UiKit.At(vs, "Vs", UiKit.Center, Vector2.Zero, new Vector2(190f, 190f));
        var face = UiKit.Image(badge, UiStyle.Gold, 95f, false);
        face.outlineColor = UiStyle.Ink;
        face.outlineWidth = 8f;
        UiKit.Label(badge, "Label", "VS", 84f, UiStyle.Ink, UiKit.Center, Vector2.Zero, new Vector2(180f, 160f), bold: true);
        p.VsPanel = vs.gameObject;

        var count = UiKit.At(p, "Countdown", UiKit.Center, new Vector2(0f, -140f), new Vector2(760f, 340f));
        p.CountdownText = UiKit.Label(count, "CountdownText", "3", 300f, UiStyle.White, UiKit.Center, Vector2.Zero, new Vector2(760f, 320f), bold: true);
        p.CountdownText.outlineColor = UiStyle.Ink;
        p.CountdownText.outlineWidth = 10f;
        count.gameObject.SetActive(true);
        p.CountdownText.gameObject.SetActive(false);
        vs.gameObject.SetActive(false);
    }

    private static Text NamePlate(RectTransform parent, string name, Vector2 pos, Color colour, out Image face)
    {
        var plate = UiKit.At(parent, name, UiKit.Center, pos, new Vector2(420f, 150f));
        face = UiKit.Image(plate, colour, 40f, false);
        face.outlineColor = UiStyle.Ink;
        face.outlineWidth = 6f;
        var text = UiKit.Label(plate, "NameText", "", 58f, UiStyle.White, UiKit.Center, Vector2.Zero, new Vector2(380f, 130f), bold: true);
        text.resizeTextForBestFit = true;
        text.supportRichText = false;
        text.outlineColor = UiStyle.Ink;
        text.outlineWidth = 4f;
        return text;
    }

    partial void StartDuelCountdown()
    {
        if (CountingDown) return;
        _countdown = StartCoroutine(DuelCountdown());
    }

    private IEnumerator<object?> DuelCountdown()
    {
        if (PlayerNameText != null)
        {
            PlayerNameText.text = UIPanelGame.PlayerLabel(SaveMgr.SaveData.Name);
            // A typed name is shown as typed; only the stand-in for the default name is translated.
            PlayerNameText.translate = PlayerNameText.text == UIPanelGame.SelfLabel;
        }
        if (OpponentNameText != null) OpponentNameText.text = GameManager.PvpName.ToUpperInvariant();
        VsPanel?.SetActive(true);
        HideForDuel();
        // The chapter line means nothing in the arena and would sit under the numbers.
        ChapterText?.transform.parent?.gameObject.SetActive(false);

        var text = CountdownText;
        if (text != null) text.gameObject.SetActive(true);
        for (int i = 0; i < CountdownSteps.Length; i++)
        {
            if (text != null)
            {
                text.text = CountdownSteps[i];
                text.color = i == CountdownSteps.Length - 1 ? UiStyle.Gold : UiStyle.White;
                var t = text.transform;
                t.localScale = new Vector3(1.6f);
                t.DOScale(1f, 0.35f).SetEase(Ease.OutBack);
            }
            if (i == CountdownSteps.Length - 1) SoundMgr.Instance.PlayOneShot(SoundType.Clash);
            yield return WaitForSeconds.Shared(i == CountdownSteps.Length - 1 ? LastStepSeconds : StepSeconds);
        }
        text?.gameObject.SetActive(false);
        var machine = GameStateMgr.Instance;
        machine.SetState(GameStateMgr.GameState);
        // The game state's entry starts the fight; this only makes sure of it once the switch is done.
        var gm = GameManager.Instance;
        while (machine != null && machine.InTransition) yield return null;
        if (gm != null) gm.StartSection();
    }
}
