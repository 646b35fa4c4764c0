using Engine.Assets;

namespace TQ.Mgr;

/// <summary>One strongly held entry of the <see cref="ResourceCache"/>; items compare by their last touch.</summary>
public class CacheItem : IComparable<CacheItem>
{
    public CacheItem(Asset data, string key)
    {
        this.data = data;
        this.key = key;
    }

    public Asset data { get; }
    public string key { get; }
    public float lastAccessTime { get; private set; }

    public void Touch() => lastAccessTime = Engine.Time.realtimeSinceStartup;

    public int CompareTo(CacheItem? other) => other is null ? 1 : lastAccessTime.CompareTo(other.lastAccessTime);

    public override string ToString() => key;
}
