using Flume.Engine;

namespace Flume.Game.Core;

/// <summary>
/// Base of a manager that is looked up by type: <see cref="Instance"/> finds the one object of type
/// <typeparamref name="T"/> in the loaded scene and caches it until that object is destroyed.
/// </summary>
public abstract class SingletonMB<T> : Behaviour where T : SingletonMB<T>
{
    private static T? _instance;
    private static object _lock = new();
    private static bool _isQuitting;

    static SingletonMB()
    {
        GameStatics.Register(static () =>
        {
            _instance = null;
            _lock = new object();
            _isQuitting = false;
        });
        GameHost.QuitRequested += static () => _isQuitting = true;
    }

    /// <summary>True once the application started quitting (it does not change what <see cref="Instance"/> returns).</summary>
    protected static bool IsQuitting => _isQuitting;

    /// <summary>
    /// The scene's instance, or null when there is none. Searches only when nothing is cached or the cached
    /// object was destroyed; more than one instance gives a warning and the first one found.
    /// </summary>
    public static T? Instance
    {
        get
        {
            lock (_lock)
            {
                if (_instance.Exists()) return _instance;
                _instance = null;
                if (!GameHost.HasWorld) return null;
                var found = GameHost.World.FindObjectsOfType<T>();
                if (found.Count > 0) _instance = found[0];
                if (found.Count > 1)
                    GameHost.Log.Warning("Il y a plusieurs managers du meme type sur la scène : " + typeof(T).Name);
                return _instance;
            }
        }
    }

    /// <summary>Looks the instance up and activates or deactivates its object; nothing when there is none.</summary>
    public static void SetActive(bool _Active)
    {
        var instance = Instance;
        if (instance != null) instance.GameObject.SetActive(_Active);
    }

    /// <summary>Runs when the instance's object is destroyed; nothing in the base.</summary>
    public virtual void OnDestroySpecific() { }

    protected override void OnDestroy() => OnDestroySpecific();
}
