using Engine;

namespace TQ.SceneLoad;

/// <summary>A pool of ready-made instances of one kind, handed out and taken back first in, first out.</summary>
public sealed class ResCacehHungry : CacheBase
{
    readonly LinkedList<GameObject> m_Pool = new();

    public ResCacehHungry(IEnumerable<GameObject?> instances)
    {
        foreach (var go in instances)
            if (go is not null) m_Pool.AddLast(go);
    }

    /// <summary>The first pooled instance, or none when the pool is empty.</summary>
    public override GameObject? Load()
    {
        var first = m_Pool.First;
        if (first is null) return null;
        m_Pool.Remove(first);
        return first.Value;
    }

    /// <summary>Hides the instance and puts it at the end of the pool.</summary>
    public override void UnLoad(GameObject instance)
    {
        if (instance.IsAlive()) instance.SetActive(false);
        m_Pool.AddLast(instance);
    }
}
