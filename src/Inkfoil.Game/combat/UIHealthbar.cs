namespace Inkfoil.Game;

/// <summary>A pooled screen-space bar that follows a fighter, with delayed shadow fills.</summary>
public sealed class UIHealthbar : MonoBehaviour
{
    public const float FillTime = 0.1f;
    public const float DelayedFillTime = 0.35f;
    public const float DelayedFillDelay = 0.15f;

    public Transform? Target;
    public Vector3 Offset;
    public Image? HealthFill;
    public Image? FillDelay;
    public Image? ArmorHealthFill;
    public Image? ArmorFillDelay;

    // Running fills, so a new value replaces the old animation instead of fighting it.
    private Tweener<float>? _fill, _fillDelay, _armor, _armorDelay;

    public void Setup(Transform? target, Vector3 offset)
    {
        // A pooled bar may have served a fighter that died: start this one full, with no armour and no pending fills.
        KillFills();
        if (HealthFill != null) HealthFill.fillAmount = 1f;
        if (FillDelay != null) FillDelay.fillAmount = 1f;
        if (ArmorHealthFill != null) ArmorHealthFill.fillAmount = 0f;
        if (ArmorFillDelay != null) ArmorFillDelay.fillAmount = 0f;
        Target = target;
        Offset = offset;
        Follow();
    }

    // The pool is filled at load: the fill tweens are made then and left killed, so a bar's first hit allocates nothing.
    protected override void Awake()
    {
        if (HealthFill != null) (_fill = HealthFill.DOFillAmount(1f, 0f)).Kill();
        if (FillDelay != null) (_fillDelay = FillDelay.DOFillAmount(1f, 0f)).Kill();
        if (ArmorHealthFill != null) (_armor = ArmorHealthFill.DOFillAmount(0f, 0f)).Kill();
        if (ArmorFillDelay != null) (_armorDelay = ArmorFillDelay.DOFillAmount(0f, 0f)).Kill();
    }

    protected override void FixedUpdate() => Follow();

    private void Follow()
    {
        if (Target == null) return;
        var cam = DamageTextUI.ScreenCamera;
        if (cam == null) return;
        var p = cam.WorldToScreenPoint(Target.position + Offset);
        transform.position = new Vector3(p.X, p.Y, 0f);
    }

    private void KillFills()
    {
        _fill?.Kill();
        _fillDelay?.Kill();
        _armor?.Kill();
        _armorDelay?.Kill();
    }

    // Every hit sets the fills: the finished tweens are run again and the end check is one kept delegate,
    // so a hit allocates nothing here.
    private float _delayedAmount;
    private Action? _afterDelayedFill;

    public void UpdateFill(float newAmount)
    {
        _fill?.Kill();
        _fillDelay?.Kill();
        if (HealthFill != null) _fill = HealthFill.DOFillAmount(_fill, newAmount, FillTime);
        if (FillDelay != null)
        {
            _delayedAmount = newAmount;
            _fillDelay = FillDelay.DOFillAmount(_fillDelay, newAmount, DelayedFillTime).SetDelay(DelayedFillDelay)
                .OnComplete(_afterDelayedFill ??= AfterDelayedFill);
        }
        else if (newAmount <= 0f) gameObject.SetActive(false);
    }

    // Only the last fill's tween is still alive to complete, so the kept amount is the one it was made with.
    private void AfterDelayedFill()
    {
        if (_delayedAmount <= 0f) gameObject.SetActive(false);
    }

    public void UpdateArmorFill(float newAmount)
    {
        _armor?.Kill();
        _armorDelay?.Kill();
        if (ArmorHealthFill != null) _armor = ArmorHealthFill.DOFillAmount(_armor, newAmount, FillTime);
        if (ArmorFillDelay != null) _armorDelay = ArmorFillDelay.DOFillAmount(_armorDelay, newAmount, DelayedFillTime).SetDelay(DelayedFillDelay);
    }
}

/// <summary>The duel header: both fighters' fixed bars and names. No behaviour of its own.</summary>
public sealed class DuelHealthbarUI : MonoBehaviour
{
    public GameObject? Panel;
    public UIHealthbar? PlayerHealthbar;
    public UIHealthbar? EnemyHealthbar;
    public Text? PlayerNameText;
    public Text? EnemyNameText;
}
