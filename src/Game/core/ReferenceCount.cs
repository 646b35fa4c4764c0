namespace TQ.Core;

/// <summary>An object with a plain counter of its users; nothing is released when the count reaches zero.</summary>
public class ReferenceCount<T>
{
    public T refObj;
    public int refCount;

    public ReferenceCount(T obj)
    {
        refObj = obj;
        refCount = 1;
    }

    public void IncRef() => refCount++;

    public void DecRef() => refCount--;

    public bool HasRef => refCount > 0;

    /// <summary>Takes over the other holder's count; the held object stays.</summary>
    public void Copy(ReferenceCount<T> rc) => refCount = rc.refCount;
}
