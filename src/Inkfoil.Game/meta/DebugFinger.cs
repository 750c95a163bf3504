namespace Inkfoil.Game;

public enum HandSprites
{
    Hand = 0,
    Pencil = 1,
}

/// <summary>The sprite pair of one finger kind: released and pressed.</summary>
public struct FingerOptions
{
    public Sprite? FingerUp;
    public Sprite? FingerDown;
}

/// <summary>
/// A finger or pencil drawn over everything that follows the pointer, for screen recordings. The choice is kept
/// in the settings store, so a recording set-up survives restarts; it is offered only where the debug menu is.
/// </summary>
public sealed class DebugFinger : MonoBehaviour
{
    /// <summary>Settings-store key of the recording finger: "Off", "Hand" or "Pencil".</summary>
    public const string SettingKey = "DebugFinger";

    public GameObject? Finger;
    public FingerOptions[] FingerSprites = new FingerOptions[2];
    public bool EnableFinger;
    public HandSprites CurrentFinger = HandSprites.Pencil;

    public static DebugFinger? Instance { get; private set; }

    protected override void Awake() => SetHand();

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void SetHand()
    {
        if (Finger == null) return;
        Finger.SetActive(EnableFinger);
        var options = FingerSprites[CurrentFinger == HandSprites.Pencil ? 1 : 0];
        var press = Finger.GetComponent<FingerPressManager>();
        if (press == null) return;
        SetSprite(press.fingerUp, options.FingerUp);
        SetSprite(press.fingerDown, options.FingerDown);
        // The drawn tip sits on the pointer: the pencil's point is its bottom-left corner, the hand's fingertip near its top-left.
        var pivot = CurrentFinger == HandSprites.Pencil ? new Vector2(ToolIcons.PencilTip / 160f, ToolIcons.PencilTip / 160f) : new Vector2(0.19f, 0.87f);
        SetPivot(press.fingerUp, pivot);
        SetPivot(press.fingerDown, pivot);
    }

    private static void SetSprite(GameObject? target, Sprite? sprite)
    {
        var img = target != null ? target.GetComponent<Image>() : null;
        if (img != null) img.sprite = sprite;
    }

    private static void SetPivot(GameObject? target, Vector2 pivot)
    {
        if (target == null) return;
        var rt = RectTransform.Of(target);
        rt.pivot = pivot;
        rt.anchoredPosition = Vector2.Zero;
    }

    /// <summary>The stored choice: null when off.</summary>
    public static HandSprites? StoredChoice => PlayerPrefs.GetString(SettingKey, "Off") switch
    {
        "Pencil" => HandSprites.Pencil,
        "Hand" => HandSprites.Hand,
        _ => null,
    };

    /// <summary>Off, then the pencil, then the hand, then off again; stored at once.</summary>
    public static void CycleStoredChoice()
    {
        string next = StoredChoice switch
        {
            null => "Pencil",
            HandSprites.Pencil => "Hand",
            _ => "Off",
        };
        PlayerPrefs.SetString(SettingKey, next);
        if (Instance != null) Instance.ApplyStoredChoice();
    }

    public void ApplyStoredChoice()
    {
        var choice = StoredChoice;
        EnableFinger = choice != null && DebugMenu.Available;
        if (choice != null) CurrentFinger = choice.Value;
        SetHand();
    }

    /// <summary>The label of the debug-menu button that cycles the finger.</summary>
    public static string MenuLabel => "Recording finger: " + (StoredChoice?.ToString() ?? "Off");

    /// <summary>Creates the process's finger once; it survives scene loads.</summary>
    public static DebugFinger Ensure()
    {
        if (Instance != null) return Instance;
        var root = UiKit.Stretch(new GameObject("DebugFingerRoot").transform, "DebugFinger");
        DontDestroyOnLoad(root.transform.parent!.gameObject);
        var canvas = root.gameObject.AddComponent<Canvas>();
        canvas.sortingOrder = 5000;

        var finger = UiKit.At(root, "Finger", Vector2.Zero, Vector2.Zero, new Vector2(0f, 0f));
        var up = UiKit.At(finger, "FingerUp", UiKit.Center, Vector2.Zero, new Vector2(150f, 150f));
        UiKit.Image(up, Color.white, 0f, false);
        var down = UiKit.At(finger, "FingerDown", UiKit.Center, Vector2.Zero, new Vector2(150f, 150f));
        UiKit.Image(down, Color.white, 0f, false);
        var tag = UiKit.Label(finger, "GamerTag", "", 40f, UiStyle.White, UiKit.Center, new Vector2(230f, -70f), new Vector2(420f, 60f), TextAnchor.MiddleLeft, bold: true);
        tag.outlineColor = UiStyle.Ink;
        tag.outlineWidth = 5f;
        var press = finger.gameObject.AddComponent<FingerPressManager>();
        press.finger = finger.gameObject;
        press.fingerUp = up.gameObject;
        press.fingerDown = down.gameObject;
        press.TagText = tag;

        // Deactivated while wiring, so the creation step sees the finished template.
        root.gameObject.SetActive(false);
        var df = root.gameObject.AddComponent<DebugFinger>();
        df.Finger = finger.gameObject;
        df.FingerSprites[(int)HandSprites.Hand] = new FingerOptions { FingerUp = ToolIcons.HandUp, FingerDown = ToolIcons.HandDown };
        df.FingerSprites[(int)HandSprites.Pencil] = new FingerOptions { FingerUp = ToolIcons.PencilUp, FingerDown = ToolIcons.PencilDown };
        Instance = df;
        root.gameObject.SetActive(true);
        df.ApplyStoredChoice();
        DebugMenu.AddButton(MenuLabel, CycleFromMenu, DebuggerSetup.RecordingHeading);
        return df;
    }

    private static void CycleFromMenu()
    {
        string old = MenuLabel;
        CycleStoredChoice();
        DebugMenu.Rename(old, MenuLabel);
    }
}

/// <summary>Moves the recording finger to the pointer while it is held and shows the pressed or released sprite.</summary>
public sealed class FingerPressManager : MonoBehaviour
{
    public const string GamerTagKey = "GamerTag";
    public const string DefaultGamerTag = "Player";

    public GameObject? finger;
    public GameObject? fingerUp;
    public GameObject? fingerDown;
    /// <summary>A caption beside the finger naming the recording's player, when one is set.</summary>
    public Text? TagText;

    private static int s_tagVersion;
    private int _shownTagVersion = -1;

    public static string playerGamerTag
    {
        get => PlayerPrefs.GetString(GamerTagKey, DefaultGamerTag);
        set
        {
            PlayerPrefs.SetString(GamerTagKey, value ?? "");
            s_tagVersion++;
        }
    }

    protected override void Update()
    {
        bool held = Input.GetMouseButton(0) || Input.touchCount > 0;
        if (fingerUp != null) fingerUp.SetActive(!held);
        if (fingerDown != null) fingerDown.SetActive(held);
        if (held && finger != null)
        {
            var at = Input.mousePosition;
            RectTransform.Of(finger).anchoredPosition = at;
            // The caption stays on screen: beside the tip, on whichever side has room.
            if (TagText != null)
            {
                bool left = at.X > Screen.width * 0.6f;
                TagText.rectTransform.anchoredPosition = new Vector2(left ? -230f : 230f, -70f);
                TagText.alignment = left ? TextAnchor.MiddleRight : TextAnchor.MiddleLeft;
            }
        }
        if (TagText != null && _shownTagVersion != s_tagVersion)
        {
            _shownTagVersion = s_tagVersion;
            string tag = playerGamerTag;
            string shown = tag == DefaultGamerTag ? "" : tag;
            if (TagText.text != shown) TagText.text = shown;
        }
    }
}
