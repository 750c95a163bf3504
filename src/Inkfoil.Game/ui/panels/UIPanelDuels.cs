/*
 * Builds and drives the screen where the player picks a duel opponent. Build creates the object
 * tree, with a ticket badge that hangs on the menu's button, and Init then ties the close buttons,
 * the name field and the ticket timer to their handlers. Each opening swaps the menu and top bar
 * for this panel, rolls new opponents and gives every row a listener that leads back to
 * ChallengeEnemy, which spends a ticket and hands the row's name to the GameManager. Name, wins
 * and tickets live in SaveMgr.SaveData; the texts here are copies that OnOpen and UpdateTicketText
 * refresh.
 */
using System.Globalization;

namespace Inkfoil.Game;

/// <summary>
/// Ticket duels: the player's name (editable), wins, tickets out of three with the time to the next one, and
/// three opponents with made-up records; challenging one spends a ticket and starts the duel.
/// </summary>
public sealed class UIPanelDuels : UIPanel<UIPanelDuels>
{
    /// <summary>
    /// Ordered from the longest unit to the shortest: hours with minutes, minutes with seconds,
    /// seconds alone. The last entry takes one argument and the others two, so entries can't be
    /// reordered without changing what StoredDeadline.FormatRemaining fills in.
    /// </summary>
    public static readonly string[] TimerFormats = { "刷新: {0}时 {1}分", "刷新: {0}分 {1}秒", "刷新: {0}秒 " };
    public const int OpponentCount = 3;

    public Text? TimerText;
    public InputField? PlayerNameInput;
    public Text? WinsText;
    public Text? TicketsText;
    public Button[] CloseButtons = Array.Empty<Button>();
    public DuelChallengeButton[] ChallengeButtons = Array.Empty<DuelChallengeButton>();
    public GameObject? NotifyImage;
    public Text? NotifyTicketAmount;
    public TicketRefreshController? Controller;
    public Text? NoTicketsText;

    /// <summary>
    /// Taken from _Canvas in Init; Update reads its enabled flag to tell whether the panel is
    /// showing, so it stays null, and the countdown idle, until Init has run.
    /// </summary>
    private Canvas? _ownCanvas;

    internal static UIPanelDuels Build(Transform uiRoot)
    {
        var p = UiKit.Panel<UIPanelDuels>(uiRoot, 42);
        // Not a ray target: the menu state already ignores taps while this panel is open.
        UiKit.Image(UiKit.Stretch(p, "Backdrop"), UiStyle.Backdrop, 0f, false);
        // Added to the panel's own object because Init looks it up there with GetComponent.
        p.gameObject.AddComponent<TicketRefreshController>();
        var card = UiKit.Card(p.transform, new Vector2(960f, 1480f), "决斗", new Vector2(0f, 30f));

        // The player: name on the left, wins and tickets on the right.
        var me = UiKit.At(card, "Player", new Vector2(0.5f, 1f), new Vector2(0f, -330f), new Vector2(860f, 250f));
        UiKit.Image(me, UiStyle.PaperDark, 36f, false);
        UiKit.Label(me, "NameCaption", "你的名字", 34f, UiStyle.InkSoft, new Vector2(0f, 1f), new Vector2(190f, -42f), new Vector2(320f, 50f), TextAnchor.MiddleLeft, bold: true);
        p.PlayerNameInput = Ui.InputField(me, "PlayerNameInput", new Vector2(0f, 0.5f), new Vector2(225f, -22f), new Vector2(410f, 110f), "输入名字", UiStyle.White, UiStyle.Ink, 50f);
        // Limits typing only; UpdateName still passes the finished text through
        // PlayerName.Sanitize before it is stored.
        p.PlayerNameInput.characterLimit = PlayerName.MaxLength;
        if (p.PlayerNameInput.textComponent != null)
        {
            // Shown exactly as typed: a name is never read as markup.
            p.PlayerNameInput.textComponent.supportRichText = false;
            p.PlayerNameInput.textComponent.translate = false;
            p.PlayerNameInput.textComponent.fontStyle = FontStyle.Bold;
        }

        var wins = UiKit.At(me, "Wins", new Vector2(1f, 0.5f), new Vector2(-330f, 0f), new Vector2(170f, 200f));
        UiKit.Image(wins, UiStyle.White, 30f, false);
        p.WinsText = UiKit.Label(wins, "WinsText", "", 46f, UiStyle.Ink, UiKit.Center, Vector2.Zero, new Vector2(160f, 190f), bold: true);

        var tickets = UiKit.At(me, "Tickets", new Vector2(1f, 0.5f), new Vector2(-120f, 0f), new Vector2(210f, 200f));
        UiKit.Image(tickets, new Color(UiStyle.Gold.r, UiStyle.Gold.g, UiStyle.Gold.b, 0.35f), 30f, false);
        TicketIcon(tickets, new Vector2(0f, 52f), 0.8f);
        p.TicketsText = UiKit.Label(tickets, "TicketsText", "1/3", 50f, UiStyle.Ink, UiKit.Center, new Vector2(0f, -10f), new Vector2(200f, 70f), bold: true);
        p.TimerText = UiKit.Label(tickets, "TimerText", "", 28f, UiStyle.InkSoft, UiKit.Center, new Vector2(0f, -68f), new Vector2(206f, 50f), bold: true);
        p.TimerText.resizeTextForBestFit = true;

        UiKit.Label(card, "Hint", "挑选一位对手，花费 1 张门票", 40f, UiStyle.InkSoft, new Vector2(0.5f, 1f), new Vector2(0f, -500f), new Vector2(860f, 56f));
        var rows = new DuelChallengeButton[OpponentCount];
        // Rows are 190 high and 205 apart, which leaves a gap of 15: their centres sit at 70, -135
        // and -340.
        for (int i = 0; i < rows.Length; i++) rows[i] = DuelChallengeButton.Build(card, i, new Vector2(0f, 70f - i * 205f));
        p.ChallengeButtons = rows;
        p.NoTicketsText = UiKit.Label(card, "NoTicketsText", "门票用完了，等待刷新", 38f, UiStyle.AccentDark, new Vector2(0.5f, 0f), new Vector2(0f, 250f), new Vector2(860f, 60f), bold: true);

        // Both closing buttons get an empty handler here, since Init adds Close to everything in
        // CloseButtons. A further closing button only has to join that array.
        var close = UiKit.Button(card, "CloseButton", "关闭", new Vector2(0.5f, 0f), new Vector2(0f, 130f), new Vector2(380f, 120f), UiStyle.Paper, () => { });
        UiStyle.StyleSecondary(close);
        var cross = UiKit.Button(card, "CloseCross", "", new Vector2(1f, 1f), new Vector2(-60f, -60f), new Vector2(96f, 96f), UiStyle.Paper, () => { });
        var x = UiKit.At(cross, "Icon", UiKit.Center, Vector2.Zero, new Vector2(56f, 56f));
        x.gameObject.AddComponent<Image>().sprite = UiIcons.Close;
        p.CloseButtons = new[] { close, cross };

        BuildNotify(p, uiRoot);
        return p;
    }

    /// <summary>A ticket: a gold stub with a notch, drawn from rounded boxes.</summary>
    internal static void TicketIcon(RectTransform parent, Vector2 pos, float scale)
    {
        // Sizes, offsets and the face's corner radius follow the scale, while the outline stays 4
        // wide. At 0.8 the stub is 88 by 51.2, at 0.55 on the challenge button 60.5 by 35.2.
        var t = UiKit.At(parent, "TicketIcon", UiKit.Center, pos, new Vector2(110f, 64f) * scale);
        var face = UiKit.Image(t, UiStyle.Gold, 12f * scale, false);
        face.outlineColor = UiStyle.GoldDark;
        face.outlineWidth = 4f;
        var line = UiKit.At(t, "Perforation", UiKit.Center, new Vector2(18f * scale, 0f), new Vector2(6f, 44f) * scale);
        UiKit.Image(line, UiStyle.GoldDark, 3f, false);
        UiKit.Label(t, "Star", "★", 34f * scale, UiStyle.White, UiKit.Center, new Vector2(-16f * scale, 0f), new Vector2(50f, 50f) * scale, bold: true);
    }

    // The ticket badge sits on the menu's duels button, outside this panel.
    private static void BuildNotify(UIPanelDuels p, Transform uiRoot)
    {
        // The search includes inactive objects, so a hidden menu is found too. The menu has to be
        // built before this panel; otherwise the badge lands in the corner of the whole UI root.
        var menu = uiRoot.GetComponentInChildren<UIPanelMenu>(true);
        var host = menu != null && menu.DuelsButton != null ? menu.DuelsButton.transform : uiRoot;
        var badge = UiKit.At(host, "TicketNotify", new Vector2(1f, 1f), new Vector2(-10f, -10f), new Vector2(76f, 76f));
        var face = UiKit.Image(badge, UiStyle.Health, 38f, false);
        face.outlineColor = UiStyle.White;
        face.outlineWidth = 5f;
        p.NotifyTicketAmount = UiKit.Label(badge, "Amount", "1", 44f, UiStyle.White, UiKit.Center, Vector2.Zero, new Vector2(70f, 70f), bold: true);
        p.NotifyImage = badge.gameObject;
        // Hidden until ShowTicketNotify has looked at the save, so the placeholder "1" isn't seen.
        badge.gameObject.SetActive(false);
    }

    public override void Init(UIController uiController)
    {
        base.Init(uiController);
        _ownCanvas = _Canvas;
        foreach (var b in CloseButtons) b.onClick.AddListener(Close);
        Controller = GetComponent<TicketRefreshController>();
        if (Controller != null)
        {
            // When a ticket timer runs out, the count and rows are refreshed first and the menu
            // badge second. The badge lies outside this panel, so it needs its own handler.
            Controller.OnTimerExpired += UpdateTicketText;
            Controller.OnTimerExpired += ShowTicketNotify;
        }
        // Bound to the end of editing rather than to each keystroke, so a half-typed name is
        // neither cleaned nor saved.
        PlayerNameInput?.onEndEdit.AddListener(UpdateName);
    }

    protected override void Start() => ShowTicketNotify();

    protected override void Update()
    {
        // Uses the same limit as the timer's visibility in UpdateTicketText: from 3 tickets up the
        // timer is hidden and needs no counting. Change both together.
        if (_ownCanvas != null && _ownCanvas.enabled && SaveMgr.SaveData.Tickets <= 2) RemainTimeCountDown();
    }

    /// <summary>The menu badge shows the tickets in the chapter where duels open, before its first section.</summary>
    public void ShowTicketNotify()
    {
        if (NotifyImage == null) return;
        var save = SaveMgr.SaveData;
        // A live GameManager knows the current section; without one the saved section is used
        // instead. For example, in the duelPanelLevel chapter at section 0 with 2 tickets the
        // badge reads "2", and at section 1 it is off.
        int section = GameManager.Exists ? GameManager.Instance.CurrentSection : save.CurrentSection;
        bool show = save.CurrentLevel == ABConfigMgr.ABData.duelPanelLevel && section == 0 && save.Tickets > 0;
        NotifyImage.SetActive(show);
        if (show && NotifyTicketAmount != null) NotifyTicketAmount.text = save.Tickets.ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnOpen()
    {
        UIPanelMenu.Close();
        UIPanelTop.Close();
        NotifyImage?.SetActive(false);
        var save = SaveMgr.SaveData;
        // Filled without raising the field's change event, as this is the stored name and not an
        // edit. A null name shows as an empty field with its placeholder.
        PlayerNameInput?.SetTextWithoutNotify(save.Name ?? "");
        if (WinsText != null) WinsText.text = string.Format(CultureInfo.InvariantCulture, "{0}\n胜场", save.DuelWins);
        UpdateTicketText();
        RemainTimeCountDown();

        var names = DbMgr.Instance.NameDb;
        foreach (var button in ChallengeButtons)
        {
            string name = names.GetRandom();
            // Opponents' wins scale with the player's: 4 duel wins give an upper bound of 20.
            // Math.Max keeps that bound from going below zero, and the losses are bounded by the
            // wins just drawn, so a listed record leans towards winning.
            int wins = Rng.Range(0, 5 * Math.Max(0, save.DuelWins));
            int loses = Rng.Range(0, wins);
            // Without any duel wins the bound above is 0 and every row would read 0 to 0, so a
            // small record is drawn instead. Here losses are drawn independently and may exceed
            // the wins.
            if (wins == 0 && save.DuelWins <= 0)
            {
                wins = Rng.Range(1, 10);
                loses = Rng.Range(0, 10);
            }
            // The listed name is the one fought, so what the player picks is who they meet.
            button.MyName = name;
            button.Setup(name, wins, loses, this);
        }
    }

    protected override void OnClose()
    {
        // Brings back both panels that OnOpen closed; keep the two lists matched.
        UIPanelMenu.Open();
        UIPanelTop.Open();
    }

    public void UpdateTicketText()
    {
        // Everything that depends on the ticket count is set here together. At 2 tickets the timer
        // shows, the notice is hidden and the rows look affordable; at 0 the timer and notice both
        // show and the rows turn grey.
        int tickets = SaveMgr.SaveData.Tickets;
        if (TicketsText != null) TicketsText.text = tickets.ToString(CultureInfo.InvariantCulture) + "/" + TicketRefreshController.MaxTickets;
        TimerText?.gameObject.SetActive(tickets <= 2);
        NoTicketsText?.gameObject.SetActive(tickets <= 0);
        foreach (var b in ChallengeButtons) b.ShowAffordable(tickets > 0);
    }

    public void RemainTimeCountDown()
    {
        if (TimerText == null || Controller == null) return;
        string text = StoredDeadline.FormatRemaining(Controller.TimeLeft, TimerFormats);
        // Runs every frame while counting down, but the text changes once a second at most, so an
        // equal string is not assigned again.
        if (TimerText.text != text) TimerText.text = text;
    }

    /// <summary>Stores the edited name (cleaned of control characters and cut to length) and shows back what was stored.</summary>
    public void UpdateName(string name)
    {
        var save = SaveMgr.SaveData;
        // The second argument is the fallback for input that leaves nothing usable: the current
        // name, or PlayerName.Default if none is stored yet.
        string clean = PlayerName.Sanitize(name, string.IsNullOrEmpty(save.Name) ? PlayerName.Default : save.Name);
        // Done before the equality check, so the field shows the stored form even when cleaning
        // brings the text back to the old name and nothing is saved.
        PlayerNameInput?.SetTextWithoutNotify(clean);
        if (clean == save.Name) return;
        save.Name = clean;
        SaveMgr.Save();
        Analytics.ChangedName();
    }

    public void ChallengeEnemy(DuelChallengeButton button)
    {
        var save = SaveMgr.SaveData;
        // The rows stay tappable without tickets, so this check is what stops a duel from starting
        // and the count from going negative.
        if (save.Tickets <= 0) return;
        save.Tickets -= 1;
        // Saved before the duel is set up, so quitting during the fight doesn't give the ticket
        // back.
        SaveMgr.Save();
        MissionController.Instance.AddProgress(MissionType.PVPCHALLENGE, 1);
        var gm = GameManager.Instance;
        // The opponent's name and the PvpChallenge flag are both in place before ChallengeDuel
        // starts the duel. The flag is static and stays set until something clears it, as
        // UIPanelLose.CloseDuel does.
        gm.SetupRandomPvpEnemy(button.MyName);
        GameManager.PvpChallenge = true;
        Analytics.DuelChallengeTicket();
        gm.ChallengeDuel();
    }
}

/// <summary>One listed opponent: an avatar, a made-up record and the challenge button.</summary>
public sealed class DuelChallengeButton : MonoBehaviour
{
    /// <summary>
    /// Set by UIPanelDuels.OnOpen at each opening and read by ChallengeEnemy; it must match the
    /// name shown in NameText.
    /// </summary>
    public string MyName = "";
    public Text? NameText;
    public Text? StatsText;
    public Button? Button;
    public Image? Avatar;
    public Text? Initial;

    private static readonly Color[] s_avatarColours =
    {
        Color.Hex("#3A86FF"), Color.Hex("#E8574F"), Color.Hex("#7BC950"), Color.Hex("#B565E0"), Color.Hex("#F2A541"), Color.Hex("#37474F"),
    };

    internal static DuelChallengeButton Build(RectTransform card, int index, Vector2 pos)
    {
        var rt = UiKit.At(card, "Opponent" + index, UiKit.Center, pos, new Vector2(860f, 190f));
        var face = UiKit.Image(rt, UiStyle.White, 34f, false);
        face.outlineColor = UiStyle.PaperEdge;
        face.outlineWidth = 4f;
        var row = rt.gameObject.AddComponent<DuelChallengeButton>();

        var avatar = UiKit.At(rt, "Avatar", new Vector2(0f, 0.5f), new Vector2(95f, 0f), new Vector2(130f, 130f));
        // The modulo wraps the palette, so more rows than colours would repeat them rather than
        // run past the end.
        row.Avatar = UiKit.Image(avatar, s_avatarColours[index % s_avatarColours.Length], 65f, false);
        row.Avatar.outlineColor = UiStyle.Ink;
        row.Avatar.outlineWidth = 5f;
        row.Initial = UiKit.Label(avatar, "Initial", "?", 64f, UiStyle.White, UiKit.Center, Vector2.Zero, new Vector2(120f, 120f), bold: true);
        row.Initial.supportRichText = false;
        row.Initial.translate = false;

        row.NameText = UiKit.Label(rt, "NameText", "", 48f, UiStyle.Ink, new Vector2(0f, 0.5f), new Vector2(360f, 42f), new Vector2(360f, 70f), TextAnchor.MiddleLeft, bold: true);
        row.NameText.resizeTextForBestFit = true;
        row.NameText.supportRichText = false;
        row.NameText.translate = false;
        row.StatsText = UiKit.Label(rt, "StatsText", "", 34f, UiStyle.InkSoft, new Vector2(0f, 0.5f), new Vector2(360f, -36f), new Vector2(360f, 90f), TextAnchor.MiddleLeft);

        row.Button = UiKit.Button(rt, "Button", "", new Vector2(1f, 0.5f), new Vector2(-130f, 0f), new Vector2(220f, 120f), UiStyle.Accent, () => { });
        UiKit.Label(row.Button, "Caption", "挑战", 46f, UiStyle.White, UiKit.Center, new Vector2(28f, 0f), new Vector2(130f, 80f), bold: true);
        UIPanelDuels.TicketIcon(RectTransform.Of(row.Button.gameObject), new Vector2(-62f, 0f), 0.55f);
        UiStyle.StylePrimary(row.Button);
        return row;
    }

    public void Setup(string name, int wins, int loses, UIPanelDuels ui)
    {
        if (NameText != null) NameText.text = name;
        // The avatar shows the first character in upper case, so "anna" gives "A". A character
        // stored as a surrogate pair, such as an emoji, takes two chars, because half of it can't
        // be drawn. An empty name gives "?".
        if (Initial != null) Initial.text = name.Length > 0 ? char.IsSurrogate(name[0]) && name.Length > 1 ? name[..2] : name[..1].ToUpperInvariant() : "?";
        // Rich text is left on for this label, unlike the name's, since the losses use a colour
        // tag; only numbers are inserted.
        if (StatsText != null) StatsText.text = string.Format(CultureInfo.InvariantCulture, "胜场: {0}\n<color=red>败场: {1} </color>", wins, loses);
        if (Button != null)
        {
            // Setup runs on every opening. Without clearing, listeners would pile up and one tap
            // would call ChallengeEnemy several times, spending a ticket each time.
            Button.onClick.RemoveAllListeners();
            Button.onClick.AddListener(() => ui.ChallengeEnemy(this));
        }
    }

    /// <summary>Grey while there is no ticket; the button stays tappable and simply does nothing then.</summary>
    public void ShowAffordable(bool affordable)
    {
        if (Button == null) return;
        if (affordable) UiStyle.StylePrimary(Button); else UiStyle.StyleCantAfford(Button);
    }
}
