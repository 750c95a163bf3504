namespace Inkfoil.Game;

/// <summary>
/// Base of the manager components: <see cref="Instance"/> finds the active one or makes one on demand.
/// A cached reference to a destroyed manager (after a scene reload) reads as absent.
/// </summary>
public abstract class Singleton<T> : MonoBehaviour where T : Singleton<T>
{
    /// <summary>The cached manager, one per manager type.</summary>
    protected static T? instance;

    public static T Instance
    {
        get
        {
            if (instance == null)
            {
                instance = FindObjectOfType<T>();
                if (instance == null)
                {
                    var go = new GameObject(typeof(T).Name);
                    instance = (T)go.AddComponent(typeof(T));
                    Debug.Log("[Singleton] Missing Instance. Adding " + typeof(T).FullName);
                }
            }
            return instance;
        }
    }

    /// <summary>True when a live manager is cached or present, without creating one.</summary>
    public static bool Exists => instance != null || FindObjectOfType<T>() != null;
}
