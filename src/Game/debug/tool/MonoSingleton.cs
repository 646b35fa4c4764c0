using Engine;

namespace Framework;

/// <summary>
/// The base of components of which one lives for the whole run: <see cref="instance"/> finds one in the loaded scenes
/// or makes an object named after the type, kept across scene loads. A second component logs an error and removes
/// itself, leaving its object. A singleton under a parent is registered but goes with its scene.
/// </summary>
public abstract class MonoSingleton<T> : Script where T : MonoSingleton<T>
{
    protected static T? m_Instance;
    // The engine run the instance belongs to: one left from an earlier run (a test's engine) counts as none.
    static World? s_World;

    public static T instance
    {
        get
        {
            CheckInstance();
            return m_Instance!;
        }
    }

    public static bool hasInstance => m_Instance.IsAlive() && s_World == World.Current;

    public static void CheckInstance()
    {
        if (hasInstance) return;
        Register(GameObject.FindComponentInScenes<T>());
        if (hasInstance) return;
        var go = new GameObject(typeof(T).Name);
        EngineObject.KeepAcrossScenes(go);
        // Its wake-up registers it.
        var made = go.AddComponent<T>();
        if (!hasInstance) Register(made);
    }

    static void Register(T? value)
    {
        m_Instance = value;
        s_World = value is null ? null : World.Current;
    }

    protected override void OnWake()
    {
        if (hasInstance)
        {
            if (m_Instance == this) return;
            Log.Error(string.Format("Instance of {0} already exist, this destroyed!", name));
            Destroy(this);
            return;
        }
        Register((T)this);
        if (transform.parent is null) EngineObject.KeepAcrossScenes(gameObject);
    }
}
