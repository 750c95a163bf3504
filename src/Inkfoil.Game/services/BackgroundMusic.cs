namespace Inkfoil.Game;

/// <summary>
/// Chooses the background loop: the calm one while the menu is up, the driving one from the first section of a
/// fight until the scene is loaded again. Whether music plays at all is the music source's enabled flag.
/// </summary>
public sealed class BackgroundMusic : MonoBehaviour
{
    public AudioSource? Source;

    private GameManager? _subscribed;

    protected override void OnEnable() => SceneManager.sceneLoaded += OnSceneLoaded;

    protected override void OnDisable()
    {
        SceneManager.sceneLoaded -= OnSceneLoaded;
        Unsubscribe();
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        Unsubscribe();
        Play(GameSounds.Music);
        if (scene.name != GameScene.Name || !GameManager.Exists) return;
        _subscribed = GameManager.Instance;
        _subscribed.OnSectionStart += OnSectionStart;
    }

    private void OnSectionStart() => Play(GameSounds.FightMusic);

    private void Play(AudioClip clip)
    {
        if (Source != null && !ReferenceEquals(Source.clip, clip)) Source.clip = clip;
    }

    private void Unsubscribe()
    {
        if (_subscribed != null) _subscribed.OnSectionStart -= OnSectionStart;
        _subscribed = null;
    }
}
