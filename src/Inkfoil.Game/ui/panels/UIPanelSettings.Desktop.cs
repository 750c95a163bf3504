/*
 * Adds the volume sliders and the language choice to the settings card, using the shared AddRow so
 * the card grows with them. Sliders change the sound while they move, but the levels are stored
 * only on release or when the panel closes. RefreshDesktopRows copies the current volumes and
 * language back into the controls, at build, on each opening and after a language choice.
 */
namespace Inkfoil.Game;

/// <summary>The settings rows a desktop player expects: music and effects levels, and the language.</summary>
public sealed partial class UIPanelSettings
{
    public const string MusicVolumeLabel = "音乐音量";
    public const string EffectsVolumeLabel = "音效音量";
    public const string LanguageLabel = "语言";

    public Slider? MusicSlider;
    public Slider? EffectsSlider;
    public Button? ChineseButton;
    public Button? EnglishButton;

    /// <summary>
    /// Needs CardRect set, because AddRow parents to it. Called after the switch rows, which puts
    /// these below them.
    /// </summary>
    private void BuildDesktopRows()
    {
        MusicSlider = AddVolumeRow("MusicVolumeRow", MusicVolumeLabel, static v => AudioLevels.SetMusic(v, store: false));
        EffectsSlider = AddVolumeRow("EffectsVolumeRow", EffectsVolumeLabel, static v => AudioLevels.SetEffects(v, store: false));

        var row = AddRow("LanguageRow", LanguageLabel);
        // Buttons are 180 wide, so they span -5 to 175 and 195 to 375 about the row's centre,
        // inside its right edge at 400.
        ChineseButton = LanguageChoice(row, "ChineseButton", "中文", new Vector2(85f, 0f), GameLanguage.Chinese);
        EnglishButton = LanguageChoice(row, "EnglishButton", "English", new Vector2(285f, 0f), GameLanguage.English);
        RefreshDesktopRows();
    }

    private Slider AddVolumeRow(string name, string label, Action<float> changed)
    {
        var row = AddRow(name, label);
        var slider = Ui.Slider(row, "Slider", UiKit.Center, new Vector2(185f, 0f), new Vector2(330f, 34f),
            UiStyle.Ink.WithAlpha(0.25f), UiStyle.Accent, UiStyle.Paper, 1f);
        slider.minValue = 0f;
        slider.maxValue = 1f;
        // Added after the range is set, so setting the limits can't trigger a volume change.
        slider.onValueChanged.AddListener(v => changed(v));
        // A drag writes the file once, when the finger lifts.
        slider.gameObject.AddComponent<StoreOnRelease>();
        return slider;
    }

    private Button LanguageChoice(RectTransform row, string name, string label, Vector2 pos, GameLanguage lang)
    {
        var b = UiKit.Button(row, name, label, UiKit.Center, pos, new Vector2(180f, 100f), UiStyle.Paper, () => ChooseLanguage(lang), 44f);
        // A language's name reads the same in every language.
        if (b.GetComponentInChildren<Text>() is { } t) t.translate = false;
        return b;
    }

    public void ChooseLanguage(GameLanguage lang)
    {
        Language.Set(lang, remember: true);
        // Must follow Language.Set, as the marks read Language.Current.
        RefreshDesktopRows();
    }

    private void RefreshDesktopRows()
    {
        // Set without notifying, or a refresh would call back into AudioLevels as if the player
        // had dragged.
        MusicSlider?.SetValueWithoutNotify(AudioSystem.MusicVolume);
        EffectsSlider?.SetValueWithoutNotify(AudioSystem.EffectsVolume);
        Mark(ChineseButton, Language.Current == GameLanguage.Chinese);
        Mark(EnglishButton, Language.Current == GameLanguage.English);
    }

    /// <summary>
    /// Does nothing for a missing button or one without an Image.
    /// </summary>
    private static void Mark(Button? b, bool chosen)
    {
        if (b == null || b.GetComponent<Image>() is not { } face) return;
        face.color = chosen ? UiStyle.Accent : UiStyle.Paper;
        if (b.GetComponentInChildren<Text>() is { } t) t.color = chosen ? UiStyle.White : UiStyle.Ink;
    }

    /// <summary>Writes the levels to settings.json when a slider is let go.</summary>
    private sealed class StoreOnRelease : MonoBehaviour, IPointerUpHandler
    {
        public void OnPointerUp(PointerEventData eventData) => AudioLevels.Store();
    }
}
