using Engine;

namespace TQ.SceneLoad;

/// <summary>A cache of one instance with a reference count.</summary>
public class CacheBase
{
    protected int m_RefTimes;
    protected GameObject? m_Cached;

    public CacheBase(GameObject? cached = null) => m_Cached = cached;

    public int RefTimes => m_RefTimes;

    public virtual GameObject? Load()
    {
        m_RefTimes++;
        return m_Cached;
    }

    public virtual void UnLoad() => m_RefTimes--;

    public virtual void UnLoad(GameObject instance) { }

    public void Release() => m_Cached = null;
}
