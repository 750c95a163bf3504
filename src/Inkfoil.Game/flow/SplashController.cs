using System.Collections;

namespace Inkfoil.Game;

/// <summary>The splash scene: loads "GameScene" in the background and shows how far it has got.</summary>
public sealed class SplashController : MonoBehaviour
{
    public const string GameSceneName = "GameScene";

    public Text? ProgressText;
    public Image? ProgressFill;

    protected override void Start()
    {
        if (ProgressFill != null) ProgressFill.fillAmount = 0f;
        if (ProgressText != null) ProgressText.text = "0%";
        StartCoroutine(LoadSceneAsync(GameSceneName));
    }

    public IEnumerator LoadSceneAsync(string currentScene)
    {
        var op = SceneManager.LoadSceneAsync(currentScene);
        while (!op.isDone)
        {
            var (fill, text) = Display(op.progress);
            if (ProgressFill != null) ProgressFill.fillAmount = fill;
            if (ProgressText != null) ProgressText.text = text;
            yield return null;
        }
    }

    /// <summary>Bar fill and percentage text for an engine load progress.</summary>
    public static (float Fill, string Text) Display(float progress)
    {
        // The engine holds progress at 0.9 until activation, so 0.9 reads as full.
        float p = Mathf.Clamp01(progress / 0.9f);
        return (p, Fmt.General(p * 100f) + "%");
    }
}
