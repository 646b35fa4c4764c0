using System.Numerics;
using Engine.Graphics;

namespace TQ.SceneLoad;

/// <summary>
/// The block grid of a map: every placement is filed under the square block that holds its bounds centre
/// (block (bx, bz) has the key bz + bx · columns), and a trigger calls back for the placements of the nine blocks
/// around the detector, x offset outer, z offset inner. Neighbour looks are clamped to the map's own last row and
/// column, so a map of any block count is reached to its edge and no look wraps onto another row's key; at the
/// edge several looks fall on one block, which is then triggered more than once.
/// </summary>
public sealed class SceneBlockList<T> : ISeparate<T> where T : class, ISceneObject
{
    readonly Dictionary<uint, SceneBlock<T>> m_Nodes = new();
    readonly Bounds m_Bounds;
    readonly float m_DeltaWidth, m_DeltaHeight;
    readonly int m_Cols, m_Rows;
    readonly float orangePosX, orangePosZ;
    Action? triggerComplete;
    readonly SceneObjectsMap data;
    readonly int[] _ShowBlockIndexCalcInts = [-1, 0, 1];

    public SceneBlockList(SceneObjectsMap data)
    {
        this.data = data;
        m_Bounds = new Bounds(new Vector3(data.mapOffset.X, 0, data.mapOffset.Y), new Vector3(data.mapSize.x, 2.5f, data.mapSize.y) / 2);
        m_Rows = data.mapSize.x / data.cellSize.x;
        m_Cols = data.mapSize.y / data.cellSize.y;
        m_DeltaWidth = data.cellSize.x;
        m_DeltaHeight = data.cellSize.y;
        orangePosX = data.mapOffset.X + data.cellSize.x / 2f;
        orangePosZ = data.mapOffset.Y + data.cellSize.y / 2f;
    }

    public Bounds Bounds => m_Bounds;
    public int BlockCount => m_Nodes.Count;

    public (int bx, int bz) Blcok2FromWorldPos(float x, float z) =>
        ((int)MathF.Floor((x - data.mapOffset.X) / m_DeltaWidth), (int)MathF.Floor((z - data.mapOffset.Y) / m_DeltaHeight));

    public uint BlockNumber(int bx, int bz) => unchecked((uint)(bz + bx * m_Cols));

    public uint GetBlockKey(ISceneInfo info)
    {
        var (bx, bz) = Blcok2FromWorldPos(info.Bounds.center.X, info.Bounds.center.Z);
        return BlockNumber(bx, bz);
    }

    public void Add(T item)
    {
        if (item is null) return;
        var centre = item.TargetInfo.Bounds.center;
        var (bx, bz) = Blcok2FromWorldPos(centre.X, centre.Z);
        var key = BlockNumber(bx, bz);
        if (!m_Nodes.TryGetValue(key, out var block))
        {
            var blockCentre = new Vector3(orangePosX + m_DeltaWidth * bx, m_Bounds.center.Y, orangePosZ + m_DeltaHeight * bz);
            m_Nodes[key] = block = new SceneBlock<T>(new Bounds(blockCentre, new Vector3(m_DeltaWidth, 1, m_DeltaHeight) / 2));
        }
        block.Insert(item);
    }

    public void Clear() => m_Nodes.Clear();

    public bool Contains(T item)
    {
        foreach (var block in m_Nodes.Values)
            if (block.Contains(item)) return true;
        return false;
    }

    public void Remove(T item)
    {
        if (item is null) return;
        if (m_Nodes.TryGetValue(GetBlockKey(item.TargetInfo), out var block)) block.Remove(item.TargetInfo);
    }

    public T? FindSceneObj(int id, Vector3 position)
    {
        var (bx, bz) = Blcok2FromWorldPos(position.X, position.Z);
        return m_Nodes.TryGetValue(BlockNumber(bx, bz), out var block) ? block.FindSceneObj(id) : null;
    }

    public void Trigger(IDetector detector, TriggerHandle<T> handle)
    {
        if (handle is null) return;
        var p = detector.Position;
        var (bx, bz) = Blcok2FromWorldPos(p.X, p.Z);
        int lastX = Math.Max(m_Rows - 1, 0), lastZ = Math.Max(m_Cols - 1, 0);
        foreach (int ox in _ShowBlockIndexCalcInts)
        {
            int cx = Math.Clamp(bx + ox, 0, lastX);
            foreach (int oz in _ShowBlockIndexCalcInts)
            {
                int cz = Math.Clamp(bz + oz, 0, lastZ);
                var key = BlockNumber(cx, cz);
                if (m_Nodes.TryGetValue(key, out var block)) block.Trigger(handle, key);
            }
        }
        triggerComplete?.Invoke();
    }

    public void RegistFinishAction(Action callback) => triggerComplete += callback;
}
