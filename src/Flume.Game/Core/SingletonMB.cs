using Flume.Engine;

namespace Flume.Game.Core;

/// <summary>
/// Base of a manager that is looked up by type: <see cref="Instance"/> finds the one object of type
/// <typeparamref name="T"/> in the loaded scene and caches it until that object is destroyed.
/// </summary>
public abstract class SingletonMB<T> : Behaviour where T : SingletonMB<T>
{
    // The cached instance of the world running on this thread, so a second world finds its own manager.
    private sealed class Cached
    {
        public T? Instance;
    }

    /// <summary>True once the application started quitting (it does not change what <see cref="Instance"/> returns).</summary>
    protected static bool IsQuitting => World.CurrentOrNull?.IsQuitting ?? false;

    /// <summary>
    /// The scene's instance, or null when there is none. Searches only when nothing is cached or the cached
    /// object was destroyed; more than one instance gives a warning and the first one found.
    /// </summary>
    public static T? Instance
    {
        get
        {
            var world = World.CurrentOrNull;
            if (world == null) return null;
            var cached = world.Local<Cached>();
            lock (cached)
            {
                if (cached.Instance.Exists()) return cached.Instance;
                cached.Instance = null;
                var found = world.FindObjectsOfType<T>();
                if (found.Count > 0) cached.Instance = found[0];
                if (found.Count > 1)
                    world.Services.Log.Warning("Il y a plusieurs managers du meme type sur la scène : " + typeof(T).Name);
                return cached.Instance;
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
