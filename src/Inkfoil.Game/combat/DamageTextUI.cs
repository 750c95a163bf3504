namespace Inkfoil.Game;

/// <summary>A pooled floating damage number.</summary>
public sealed class DamageTextUI : MonoBehaviour
{
    public const float HeightFactor = 4f;
    public const float Rise = 50f;

    public Text? Text;

    private float _outlineAlpha = -1f;

    public void Show(int amount, Transform target, bool convert)
    {
        if (Text == null || target == null) return;
        // A pooled number may come back while its last show is still running: that one must not fade this one.
        Tweens.Kill(Text);
        transform.DOKill();

        MoveOntoHud();
        Fade(1f, 0.01f);
        Text.text = amount.ToString(System.Globalization.CultureInfo.InvariantCulture);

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

        Fade(0f, 0.5f).SetDelay(0.5f);
        transform.DOLocalMoveY(transform.localPosition.Y + Rise, 0.5f).SetEase(Ease.OutCubic)
            .OnComplete(() => gameObject.SetActive(false));
        // A quick pop so the number reads as a hit, not a label.
        transform.localScale = new Vector3(1.45f);
        transform.DOScale(1f, 0.18f).SetEase(Ease.OutBack);
    }

    // A pooled number kept under the pooler draws only once it is on the HUD, above the bars.
    private void MoveOntoHud()
    {
        if (GetComponentInParent<Canvas>() != null) return;
        var hud = UIPanelGame.Instance;
        if (hud != null && hud.HealthbarParent != null) transform.SetParent(hud.HealthbarParent.transform, false);
    }

    // The outline fades with the fill, so a fading number leaves no ghost.
    private Tweener<float> Fade(float endAlpha, float duration)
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
