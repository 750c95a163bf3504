namespace Inkfoil.Game;

/// <summary>
/// A built-in player for the demo mode and soak runs. It works only through the pointer, as a finger
/// would: it taps to start, scribbles strokes on the drawing panel that walk it to the nearest enemy and
/// fence with it (AutoPlayer.Melee.cs), and presses the buttons that lead on (win: continue, lose: restart).
/// </summary>
public sealed partial class AutoPlayer : MonoBehaviour
{
    /// <summary>Set from --autoplay; the game scene adds a player while it is set.</summary>
    public static bool Enabled;

    private const float StrokeSpeed = 9f;      // reference pixels per frame

    private readonly System.Random _random = new(20240611);
    private bool _held;
    private Vector2 _pointer;
    private int _strokeFrames;
    private int _strokeLength;
    private int _cooldown;
    private Button? _pressing;

    /// <summary>Strokes begun so far (diagnostics and tests).</summary>
    public int Strokes { get; private set; }

    /// <summary>Buttons pressed so far.</summary>
    public int ButtonsPressed { get; private set; }

    protected override void Update()
    {
        if (_cooldown > 0) { _cooldown--; return; }
        if (SceneLoader.Exists && SceneLoader.Instance.DidStartLevelLoad) { Release(); return; }

        if (_pressing != null) { FinishPress(); return; }
        if (TryPress(ShopChoice())) return;
        // needed by channel: a full unlock bar opens the weapon-unlock panel over the win panel.
        if (TryPress(UIPanelWeaponUnlock.IsOpen ? UIPanelWeaponUnlock.Instance?.ContinueButton : null)) return;
        if (TryPress(UIPanelWin.IsOpen ? UIPanelWin.Instance?.ContinueButton : null)) return;
        if (TryPress(UIPanelLose.IsOpen ? UIPanelLose.Instance?.RestartButton : null)) return;
        if (TryPress(MetaButton())) return;
        if (TryPress(UIPanelPvPPopup.IsOpen ? UIPanelPvPPopup.Instance?.CloseButton : null)) return;
        if (TryPress(PowerUpChoice())) return;

        if (!GameStateMgr.Exists) return;
        var machine = GameStateMgr.Instance;
        if (machine.InTransition) { Release(); return; }
        if (machine.CurrentState == GameStateMgr.MenuState)
        {
            // A first-time player sees the drawing panel at once: the first stroke starts the game.
            if (DrawPanelShown()) Fence();
            else TapToStart();
            return;
        }
        if (machine.CurrentState == GameStateMgr.GameState) { Fence(); return; }
        Release();
    }

    // The menu starts on a touch outside the interface; the drawing panel area is such a place.
    private void TapToStart()
    {
        if (GameManager.PvpMode || UIPanelCustomize.IsOpen || UIPanelDuels.IsOpen || UIPanelMissions.IsOpen) return;
        if (_held) { Release(); _cooldown = 10; return; }
        var area = DrawArea();
        for (int i = 0; i < 5; i++)
        {
            var p = new Vector2(area.x + area.width * (0.3f + 0.1f * i), area.y + area.height * 0.62f);
            if (EventSystem.RaycastAll(p).Count > 0) continue;
            Press(p);
            return;
        }
    }

    private void Fence()
    {
        var gm = GameManager.Instance;
        var player = gm.PlayerController;
        if (player == null || gm.InTransition || gm.InPowerUp || !LineDraw.Instance.Active) { Release(); return; }

        var area = DrawArea();
        if (!_held)
        {
            _pointer = new Vector2(area.x + area.width * 0.5f, area.y + area.height * 0.5f);
            _strokeFrames = 0;
            _strokeLength = 60 + _random.Next(90);
            Strokes++;
            Press(_pointer);
            return;
        }

        var foe = Nearest(gm, player.transform.position, flying: false);
        // An arrow, a bomb or a flyer about to reach the fighter comes first (AutoPlayer.Fencing.cs); then the
        // swordplay (AutoPlayer.Melee.cs).
        var melee = MeleeStroke(gm, player, foe);
        var dir = ThreatDirection(gm, player, foe) ?? melee;
        _strokeFrames++;
        // A finger that only turns where it goes: the stroke's direction steers, its speed does not.
        float step = StrokeSpeed * area.width / 1080f;
        var next = dir == Vector2.Zero ? _pointer : _pointer + Vector2.Normalize(dir) * step;
        // A long stroke is lifted between moves (a waiting or walking finger), never in the middle of a strike.
        bool between = Job is "wait" or "close" or "recover" or "idle";
        if (!Inside(area, next, 20f) || (_strokeFrames >= _strokeLength && between))
        {
            // Lift the finger; the next stroke starts from the panel's centre.
            Release();
            _cooldown = 1;
            return;
        }
        _pointer = next;
        Input.FeedPointer(_pointer, true);
    }

    private bool TryPress(Button? button)
    {
        if (button == null || !button.gameObject.activeInHierarchy || !button.interactable) return false;
        var rt = button.GetComponent<RectTransform>();
        if (rt == null) return false;
        Release();
        var r = rt.GetScreenRect();
        _pressing = button;
        Press(new Vector2(r.x + r.width * 0.5f, r.y + r.height * 0.5f));
        return true;
    }

    private void FinishPress()
    {
        Release();
        _pressing = null;
        ButtonsPressed++;
        // Let the panel's reaction (a scene load, a closing tween) begin before looking again.
        _cooldown = 20;
    }

    private void Press(Vector2 p)
    {
        _pointer = p;
        _held = true;
        Input.FeedPointer(p, true);
    }

    private void Release()
    {
        if (!_held) return;
        _held = false;
        Input.FeedPointer(_pointer, false);
    }

    protected override void OnEnable() => Input.IgnoreDevicePointer = true;

    protected override void OnDisable()
    {
        Release();
        Input.IgnoreDevicePointer = false;
    }

    private static bool DrawPanelShown()
    {
        var panel = LineDraw.Exists ? LineDraw.Instance.DrawPanel : null;
        return panel != null && panel.activeInHierarchy && LineDraw.Instance.Active;
    }

    private static bool Inside(Rect r, Vector2 p, float margin) =>
        p.X >= r.x + margin && p.X <= r.x + r.width - margin && p.Y >= r.y + margin && p.Y <= r.y + r.height - margin;

    // The drawing panel's rectangle on screen, or the lower part of the screen before it exists.
    private static Rect DrawArea()
    {
        var panel = LineDraw.Exists ? LineDraw.Instance.DrawPanel : null;
        var rt = panel != null ? panel.GetComponent<RectTransform>() : null;
        if (rt != null)
        {
            var r = rt.GetScreenRect();
            if (r.width > 1f && r.height > 1f) return r;
        }
        return new Rect(0f, 0f, Screen.width, Screen.height * 0.4f);
    }

    // needed by economy: on a reward stage take the middle card once the cards have popped in; skip the video pick.
    private static Button? PowerUpChoice()
    {
        if (!UIPanelGame.IsOpen || UIPanelGame.Instance?.PowerUpUI is not { } ui || !ui.gameObject.activeInHierarchy || ui.Selected) return null;
        if (ui.CurrentType == SelectionType.Ad) return ui.ContinueButton;
        if (ui.PowerUpButtons.Length == 0) return null;
        var card = ui.PowerUpButtons[ui.PowerUpButtons.Length / 2];
        return card.transform.localScale.X > 0.99f && !Tweens.IsTweening(card.transform) ? card.Button : null;
    }
}
