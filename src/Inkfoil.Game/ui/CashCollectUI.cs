namespace Inkfoil.Game;

/// <summary>
/// "+N" floating above the fighter whenever coins are collected. Collections less than a second apart add
/// up on one counter; a second's pause fades it and starts the next count from zero.
/// </summary>
public sealed class CashCollectUI : MonoBehaviour
{
    public const float CountTime = 0.35f;
    public const float HoldTime = 1f;
    public const float FadeTime = 0.15f;
    public const float Height = 3.75f;
    /// <summary>Reference pixels kept clear at the top of the screen (the top bar).</summary>
    public const float TopMargin = 300f;
    /// <summary>Half the counter's width: it never leaves the screen sideways.</summary>
    public const float SideMargin = 180f;

    public Transform? Target;
    public int CurrentAmount;
    public Coroutine? HideRoutine;
    public CanvasGroup? CanvasGroup;
    public Text? AmountText;

    // Where the count is heading: a collection during a count-up adds to what is still to come.
    private int _goal;
    private Tweener<int>? _count;
    private GameManager? _subscribed;

    protected override void Start()
    {
        var gm = FindObjectOfType<GameManager>();
        if (gm != null)
        {
            gm.OnCurrencyCollected += Show;
            _subscribed = gm;
            if (gm.PlayerController != null) Target = gm.PlayerController.transform;
        }
        SetText(0);
        if (CanvasGroup != null) CanvasGroup.alpha = 0f;
    }

    protected override void OnDestroy()
    {
        if (_subscribed != null) _subscribed.OnCurrencyCollected -= Show;
    }

    public void Show(int amount)
    {
        if (CanvasGroup != null)
        {
            Tweens.Kill(CanvasGroup);
            CanvasGroup.alpha = 1f;
        }
        _count?.Kill();
        _goal = Math.Max(_goal, CurrentAmount) + amount;
        _count = (_count.RunAgain(_goal, CountTime) ?? Tweens.To(() => CurrentAmount, SetText, _goal, CountTime)).SetEase(Ease.Linear).SetTarget(this);
        if (AmountText != null)
        {
            var t = AmountText.transform;
            t.DOKill();
            t.localScale = Vector3.One;
            t.DOPunchScale(new Vector3(0.25f), 0.25f, 6);
        }
        StopCoroutine(HideRoutine);
        HideRoutine = StartCoroutine(Hide());
    }

    // The count writes its text every frame it runs: the "+N" texts come from a table.
    private static readonly string?[] s_texts = new string?[10000];

    private void SetText(int value)
    {
        CurrentAmount = value;
        if (AmountText == null) return;
        AmountText.text = (uint)value < (uint)s_texts.Length
            ? s_texts[value] ??= "+" + value.ToString(System.Globalization.CultureInfo.InvariantCulture)
            : "+" + value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private IEnumerator<object?> Hide()
    {
        yield return WaitForSeconds.Shared(HoldTime);
        if (CanvasGroup != null)
        {
            var fade = CanvasGroup.DOFade(0f, FadeTime);
            yield return fade.WaitForCompletion();
        }
        _count?.Kill();
        _goal = 0;
        CurrentAmount = 0;
        HideRoutine = null;
    }

    protected override void LateUpdate()
    {
        if (Target == null)
        {
            var gm = _subscribed ?? FindObjectOfType<GameManager>();
            if (gm?.PlayerController == null) return;
            Target = gm.PlayerController.transform;
        }
        var cam = Camera.main;
        if (cam == null) return;
        var p = cam.WorldToScreenPoint(Target.position + new Vector3(0f, Height, 0f));
        // Our camera frames the fighters closer than that height allows: keep the count on screen, under the top bar.
        float y = MathF.Min(p.Y, Screen.height - TopMargin);
        float x = Math.Clamp(p.X, SideMargin, Screen.width - SideMargin);
        transform.position = new Vector3(x, y, 0f);
    }
}
