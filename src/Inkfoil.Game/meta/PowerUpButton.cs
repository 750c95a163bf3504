namespace Inkfoil.Game;

/// <summary>One card of the power-up selection.</summary>
public sealed class PowerUpButton : MonoBehaviour
{
    public PowerUpUI? PowerUpUI;
    public int Placement;
    public Vector3 OrgPos;
    public PowerUpTypes Type;
    public Image? Icon;
    public Text? NameText;
    public Text? DescriptionText;
    public Button? Button;

    /// <summary>The card's own background, tinted with the power-up's colour.</summary>
    public Image? Background;
    public CanvasGroup? CanvasGroup;
    /// <summary>"看视频" tag shown on cards that cost a video.</summary>
    public GameObject? VideoTag;

    public void Init(PowerUpUI powerUpUI, int placement)
    {
        PowerUpUI = powerUpUI;
        Placement = placement;
        OrgPos = transform.localPosition;
        Background ??= GetComponent<Image>();
        CanvasGroup ??= GetComponent<CanvasGroup>();
        Button ??= GetComponent<Button>();
    }

    public void Setup(PowerUpData data, SelectionType type)
    {
        // A card that flew off last time comes back to its place.
        transform.DOKill();
        transform.localPosition = OrgPos;
        transform.localScale = Vector3.One;
        Button?.onClick.RemoveAllListeners();
        Type = data.Type;
        if (NameText != null) NameText.text = data.Name;
        if (DescriptionText != null) DescriptionText.text = data.Description;
        if (Icon != null) Icon.sprite = PowerUpIcons.For(data);
        if (Background != null) Background.color = data.Color;
        if (VideoTag != null) VideoTag.SetActive(type == SelectionType.Ad);
        Button?.onClick.AddListener(() => OnClick(type));
    }

    public void OnClick(SelectionType type)
    {
        switch (type)
        {
            case SelectionType.Chapter:
            case SelectionType.Free:
                VessikManager.OnShowAdPlaqueNoOppo("extra_win", SaveMgr.SaveData.CurrentLevel + 1);
                GivePowerup();
                break;
            case SelectionType.Ad:
                VessikManager.OnShowAd(PowerUpUI.VideoKey, () => GivePowerupReward(PowerUpUI.VideoKey, null));
                break;
        }
    }

    public void GivePowerup() => PowerUpUI?.SelectPowerUp(Type, Placement);

    /// <summary>The video reward; its arguments are not used.</summary>
    public void GivePowerupReward(string key, object? reward) => PowerUpUI?.SelectPowerUp(Type, Placement);
}
