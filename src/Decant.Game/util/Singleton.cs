using Decant.Engine;
using Decant.Engine.Scenes;

/// <summary>
/// Base of the scene-wide single components: <see cref="instance"/> is the cached component, or the
/// first active one found in the loaded scenes when none is cached or the cached one was destroyed.
/// </summary>
public abstract class Singleton<T> : Component where T : Component
{
    // One cache per thread: each test thread runs a host of its own.
    [ThreadStatic] static T _instance;

    public static T instance
    {
        get
        {
            var cached = _instance;
            if (cached == null || cached.isDestroyed || (Host.Current != null && cached.host != Host.Current))
                _instance = cached = Host.Current?.FindFirst<T>();
            return cached;
        }
    }
}
