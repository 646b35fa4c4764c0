using Engine.Graphics;

namespace TQ.SceneLoad;

/// <summary>One square block of the grid: its box, the key of its last trigger, and its placements, newest first.</summary>
public sealed class SceneBlock<T> where T : class, ISceneObject
{
    public Bounds bounds;
    public uint index;
    readonly LinkedList<T> m_DataList = new();

    public SceneBlock(Bounds bounds) => this.bounds = bounds;

    public LinkedList<T> Datas => m_DataList;

    public void Insert(T obj) => m_DataList.AddFirst(obj);

    /// <summary>Stores the key, then calls the handle for every placement from front to back.</summary>
    public void Trigger(TriggerHandle<T> handle, uint key)
    {
        index = key;
        for (var node = m_DataList.First; node is not null; node = node.Next) handle(node.Value);
    }

    public bool Contains(T obj) => m_DataList.Contains(obj);

    /// <summary>Removes the first placement whose info has the id of <paramref name="info"/>.</summary>
    public void Remove(ISceneInfo info)
    {
        for (var node = m_DataList.First; node is not null; node = node.Next)
            if (node.Value.TargetInfo.Id == info.Id)
            {
                m_DataList.Remove(node);
                return;
            }
    }

    public T? FindSceneObj(int id)
    {
        for (var node = m_DataList.First; node is not null; node = node.Next)
            if (node.Value.TargetInfo.Id == id) return node.Value;
        return null;
    }
}
