namespace Inkfoil.Game;

/// <summary>
/// Chooses the background loop: the calm one while the menu is up, the driving one from the first section of a
/// fight until the scene is loaded again. Whether music plays at all is the music source's enabled flag.
/// </summary>
public sealed class BackgroundMusic : MonoBehaviour
{
    public AudioSource? Source;

    private GameManager? _subscribed;
    private bool _fight, _waiting;

    protected override void OnEnable() => SceneManager.sceneLoaded += OnSceneLoaded;

    protected override void OnDisable()
    {
        SceneManager.sceneLoaded -= OnSceneLoaded;
        Unsubscribe();
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        Unsubscribe();
        _fight = false;
        Play(GameSounds.MusicIfReady);
        if (scene.name != GameScene.Name || !GameManager.Exists) return;
        _subscribed = GameManager.Instance;
        _subscribed.OnSectionStart += OnSectionStart;
    }

    private void OnSectionStart()
    {
        _fight = true;
        Play(GameSounds.FightMusicIfReady);
    }

    // A loop still being made (in a window) is put on when it is ready; until then what plays keeps playing.
    private void Play(AudioClip? clip)
    {
        _waiting = clip == null;
        if (clip != null && Source != null && !ReferenceEquals(Source.clip, clip)) Source.clip = clip;
    }

    protected override void Update()
    {
        if (_waiting) Play(_fight ? GameSounds.FightMusicIfReady : GameSounds.MusicIfReady);
    }

    private void Unsubscribe()
    {
        if (_subscribed != null) _subscribed.OnSectionStart -= OnSectionStart;
        _subscribed = null;
    }
}
