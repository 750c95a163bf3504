namespace Inkfoil.Game;

/// <summary>
/// A built-in player for the demo mode and soak runs. It works only through the pointer, as a finger
/// would: it taps to start, scribbles strokes on the drawing panel that walk toward the nearest enemy
/// and slash up and down, and presses the buttons that lead on (win: continue, lose: restart).
/// </summary>
public sealed partial class AutoPlayer : MonoBehaviour
{
    /// <summary>Set from --autoplay; the game scene adds a player while it is set.</summary>
    public static bool Enabled;

    /// <summary>Distance at which the player stops closing in and fences on the spot.</summary>
    public const float FenceDistance = 1.5f;

    private const float StrokeSpeed = 26f;     // reference pixels per frame
    private const float SlashSpeed = 0.33f;    // radians per frame of the up-and-down swing

    private readonly System.Random _random = new(20240611);
    private bool _held;
    private Vector2 _pointer;
    private int _strokeFrames;
    private int _strokeLength;
    private float _phase;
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
            _strokeLength = 45 + _random.Next(50);
            _phase = (float)(_random.NextDouble() * MathF.Tau);
            Strokes++;
            Press(_pointer);
            return;
        }

        float toward = 0f;
        var target = NearestEnemy(gm, player.transform.position);
        if (target != null)
        {
            float dx = target.transform.position.X - player.transform.position.X;
            float side = MathF.Sign(dx);
            // Close in while far; once in reach, lean in lightly so the tip keeps meeting the enemy.
            toward = MathF.Abs(dx) > FenceDistance ? side : side * 0.35f;
        }
        _phase += SlashSpeed;
        var step = new Vector2(toward * 0.8f + 0.45f * MathF.Cos(_phase * 0.5f), MathF.Sin(_phase)) * StrokeSpeed;
        // An arrow, a bomb or a flyer about to reach the fighter comes first (AutoPlayer.Fencing.cs).
        if (ThreatDirection(gm, player) is { } threat) step = threat * StrokeSpeed;
        var next = _pointer + step;
        _strokeFrames++;
        if (_strokeFrames >= _strokeLength || !Inside(area, next, 20f))
        {
            // Lift the finger; the next stroke starts from the panel's centre.
            Release();
            _cooldown = 2 + _random.Next(4);
            return;
        }
        _pointer = next;
        Input.FeedPointer(_pointer, true);
    }

    private static EnemyController? NearestEnemy(GameManager gm, Vector3 from)
    {
        EnemyController? best = null;
        float bestDist = float.MaxValue;
        foreach (var e in gm.SpawnedEnemies)
        {
            if (e == null || e.IsDead || !e.gameObject.activeInHierarchy) continue;
            float d = Vector3.DistanceSquared(e.transform.position, from);
            if (d < bestDist) { bestDist = d; best = e; }
        }
        return best;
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
