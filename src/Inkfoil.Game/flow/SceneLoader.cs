using System.Collections;

namespace Inkfoil.Game;

/// <summary>The process-wide scene changer: loads a named scene or reloads the active one, one load at a time.</summary>
public sealed class SceneLoader : Singleton<SceneLoader>
{
    /// <summary>A load has started and the new scene has not yet reported loaded.</summary>
    public bool DidStartLevelLoad;

    protected override void Awake()
    {
        DidStartLevelLoad = false;
        if (instance != null && instance != this)
        {
            enabled = false;
            Destroy(gameObject);
            return;
        }
        // A loader placed in a scene claims the slot, so a later copy sees it and steps aside.
        instance = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnEnable() => SceneManager.sceneLoaded += OnSceneLoaded;

    protected override void OnDisable() => SceneManager.sceneLoaded -= OnSceneLoaded;

    public void LoadLevel(string sceneName)
    {
        if (DidStartLevelLoad) return;
        if (!CanLoad(sceneName)) return;
        Time.timeScale = 1f;
        DidStartLevelLoad = true;
        Tweens.KillAll(false);
        StartCoroutine(LoadAsync(sceneName));
    }

    public void ReloadLevel()
    {
        if (DidStartLevelLoad) return;
        Tweens.KillAll(false);
        string name = SceneManager.GetActiveScene().name;
        if (!CanLoad(name)) return;
        DidStartLevelLoad = true;
        StartCoroutine(LoadAsync(name));
    }

    // An unknown name would leave the loader waiting for a load that never comes, blocking every later one.
    private static bool CanLoad(string sceneName)
    {
        if (SceneManager.IsRegistered(sceneName)) return true;
        Debug.LogError($"Scene '{sceneName}' is not registered; load ignored");
        return false;
    }

    public IEnumerator LoadAsync(string sceneName)
    {
        var op = SceneManager.LoadSceneAsync(sceneName);
        while (!op.isDone) yield return null;
    }

    public void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        Time.timeScale = 1f;
        DidStartLevelLoad = false;
    }
}
