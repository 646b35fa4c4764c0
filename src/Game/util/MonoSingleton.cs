using Engine;

namespace Game.util;

/// <summary>
/// The base of components that exist once and are reached through <see cref="instance"/>: the first use finds one in the
/// loaded scenes or creates an object for it. Surplus components are left alone; the instance does not outlive its scene.
/// </summary>
public abstract class MonoSingleton<T> : Script where T : MonoSingleton<T>
{
    static T? m_Instance;
    // The engine run the instance belongs to: one left over from an earlier run (a test's engine) counts as none.
    static World? s_world;

    static bool HasInstance => m_Instance.IsAlive() && s_world == World.Current;

    /// <summary>Whether the instance exists, without making one (for leaving it at shutdown).</summary>
    public static bool exists => HasInstance;

    public static T instance
    {
        get
        {
            if (!HasInstance) SetInstance(GameObject.FindComponentInScenes<T>());
            if (!HasInstance)
            {
                var holder = new GameObject("Singleton of " + typeof(T).FullName);
                SetInstance(holder.AddComponent<T>());
                m_Instance!.Init();
            }
            return m_Instance!;
        }
    }

    static void SetInstance(T? value)
    {
        m_Instance = value;
        s_world = value is null ? null : World.Current;
    }

    /// <summary>Runs once on an instance that <see cref="instance"/> created, not on one found in a scene.</summary>
    public virtual void Init() { }

    protected override void OnWake()
    {
        if (!HasInstance) SetInstance((T)this);
    }

    protected override void OnQuit() => SetInstance(null);
}
