using Engine;

namespace FR;

// the one-per-type instance is what a scene singleton is for
#pragma warning disable CA1000

/// <summary>Base of the road game's one-per-scene components. <see cref="Instance"/> finds the component of
/// type <typeparamref name="T"/> in the current world the first time it is asked for and remembers it; when there
/// is none it makes a node "(singleton) T" holding a fresh one. Once a singleton of the type has been destroyed
/// (its scene is going away) the type answers null with a warning, so late callers do not bring it back.</summary>
public abstract class Singleton<T> : Component where T : Singleton<T>, new()
{
    private static T? _instance;
    private static bool _applicationIsQuitting;
    private static readonly object _lock = new();

    static Singleton()
    {
        World.RegisterReset(() =>
        {
            lock (_lock)
            {
                _instance = null;
                _applicationIsQuitting = false;
            }
        });
    }

    /// <summary>True once a singleton of this type was destroyed in the current world.</summary>
    public static bool IsQuitting => _applicationIsQuitting;

    public static T? Instance
    {
        get
        {
            if (_applicationIsQuitting)
            {
                Log.Warn("[Singleton] Instance '" + typeof(T).Name + "' already destroyed on application quit. Won't create again - returning null.");
                return null;
            }
            lock (_lock)
            {
                if (_instance.Alive()) return _instance;
                _instance = null;
                var world = World.Current;
                if (world == null) return null;
                var found = world.FindAll<T>(true);
                if (found.Count > 1)
                {
                    Log.Error("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopening the scene might fix it.");
                    _instance = found[0];
                    return _instance;
                }
                if (found.Count == 1)
                {
                    _instance = found[0];
                    return _instance;
                }
                var node = world.CreateNode("(singleton) " + typeof(T).Name);
                _instance = node.AddComponent(new T());
                return _instance;
            }
        }
    }

    /// <summary>The instance when one exists in the current world (found and remembered as by <see cref="Instance"/>),
    /// else null: nothing is made and nothing is logged.</summary>
    public static T? Existing
    {
        get
        {
            if (_applicationIsQuitting) return null;
            lock (_lock)
            {
                if (_instance.Alive()) return _instance;
                _instance = World.Current?.FindFirst<T>(true);
                return _instance;
            }
        }
    }

    public override void OnDestroy()
    {
        lock (_lock)
        {
            _applicationIsQuitting = true;
            if (_instance == this) _instance = null;
        }
    }
}
