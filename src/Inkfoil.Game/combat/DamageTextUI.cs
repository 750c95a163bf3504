namespace Inkfoil.Game;

/// <summary>A pooled floating damage number.</summary>
public sealed class DamageTextUI : MonoBehaviour
{
    public const float HeightFactor = 4f;
    public const float Rise = 50f;

    public Text? Text;

    private float _outlineAlpha = -1f;

    // A number is shown on every hit: its four tweens are run again (they are all finished or killed by then),
    // the end step is one kept delegate and the digits come from a table.
    private Tweener<float>? _fadeIn, _fadeOut, _rise;
    private Tweener<Vector3>? _pop;
    private Action? _hide;

    private void Hide() => gameObject.SetActive(false);

    // The pool is filled at load: the tweens are made then and left killed, so even a number's first show
    // during a fight allocates nothing.
    protected override void Awake()
    {
        if (Text == null) return;
        (_fadeIn = Fade(null, 1f, 0f)).Kill();
        (_fadeOut = Fade(null, 0f, 0f)).Kill();
        (_rise = transform.DOLocalMoveY(0f, 0f)).Kill();
        (_pop = transform.DOScale(1f, 0f)).Kill();
    }

    private static readonly string?[] s_numbers = new string?[1000];

    internal static string Number(int amount) =>
        (uint)amount < (uint)s_numbers.Length
            ? s_numbers[amount] ??= amount.ToString(System.Globalization.CultureInfo.InvariantCulture)
            : amount.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void Show(int amount, Transform target, bool convert)
    {
        if (Text == null || target == null) return;
        // A pooled number may come back while its last show is still running: that one must not fade this one.
        Tweens.Kill(Text);
        transform.DOKill();

        MoveOntoHud();
        _fadeIn = Fade(_fadeIn, 1f, 0.01f);
        Text.text = Number(amount);

        var p = target.position;
        if (convert)
        {
            var cam = ScreenCamera;
            if (cam != null)
            {
                var s = cam.WorldToScreenPoint(new Vector3(p.X, HeightFactor * p.Y, p.Z));
                p = new Vector3(s.X, s.Y, 0f);
            }
        }
        transform.position = p;

        _fadeOut = Fade(_fadeOut, 0f, 0.5f).SetDelay(0.5f);
        _rise = transform.DOLocalMoveY(_rise, transform.localPosition.Y + Rise, 0.5f).SetEase(Ease.OutCubic)
            .OnComplete(_hide ??= Hide);
        // A quick pop so the number reads as a hit, not a label.
        transform.localScale = new Vector3(1.45f);
        _pop = transform.DOScale(_pop, 1f, 0.18f).SetEase(Ease.OutBack);
    }

    // A pooled number kept under the pooler draws only once it is on the HUD, above the bars.
    private void MoveOntoHud()
    {
        if (GetComponentInParent<Canvas>() != null) return;
        var hud = UIPanelGame.Instance;
        if (hud != null && hud.HealthbarParent != null) transform.SetParent(hud.HealthbarParent.transform, false);
    }

    // The outline fades with the fill, so a fading number leaves no ghost.
    // Only MakeFade makes these, on the same text with the same outline share: running one again is the same tween.
    private Tweener<float> Fade(Tweener<float>? previous, float endAlpha, float duration) =>
        previous.RunAgain(endAlpha, duration) ?? MakeFade(endAlpha, duration);

    private Tweener<float> MakeFade(float endAlpha, float duration)
    {
        var text = Text!;
        if (_outlineAlpha < 0f) _outlineAlpha = text.outlineColor.a;
        float outline = _outlineAlpha;
        return Tweens.To(() => text.color.a, a =>
        {
            var c = text.color; c.a = a; text.color = c;
            var o = text.outlineColor; o.a = a * outline; text.outlineColor = o;
        }, endAlpha, duration).SetTarget(text);
    }

    internal static Camera? ScreenCamera
    {
        get
        {
            var gm = GameManager.Exists ? GameManager.Instance : null;
            var cc = gm != null ? gm.CameraController : null;
            return cc != null && cc.Camera != null ? cc.Camera : Camera.main;
        }
    }
}
