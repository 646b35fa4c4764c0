using System.Numerics;
using Engine;
using Engine.Assets;

namespace TQ.SceneLoad;

/// <summary>
/// A map of placements for the block-grid loader: its origin, size and block size, the step that counts as a
/// jump (<see cref="viewCellSize"/>), and the placements, listed in blocks (the grid files each one by its own
/// bounds centre, whatever block of the list holds it).
/// </summary>
public sealed class SceneObjectsMap : ScriptableAsset
{
    public Vector2 mapOffset;
    public Vector2Int mapSize = new(256, 256);
    public Vector2Int cellSize = new(16, 16);
    public Vector2Int viewCellSize = new(3, 3);
    public BlockObjectInfo[] BlockMap = [];

    public SceneObjectsMap() { }

    public SceneObjectsMap(int capacity)
    {
        BlockMap = new BlockObjectInfo[capacity];
        for (int i = 0; i < capacity; i++) BlockMap[i] = new BlockObjectInfo();
    }

    /// <summary>The placements of one listed block.</summary>
    public sealed class BlockObjectInfo
    {
        public List<DynamicObjectInfo> infoList = new();
    }

    /// <summary>One placement: its kind (which names the pool), its id and where its instance goes.</summary>
    public sealed class DynamicObjectInfo
    {
        public int groupId;
        public int objectId;
        public Vector3 boundsCenter;
        public Vector3 position;
        public Vector3 rotation;
        public Vector3 scale = Vector3.One;
    }

    /// <summary>The ready-made instances of one kind that a scene carries.</summary>
    public sealed class StaticObjects
    {
        public int groupId;
        public List<GameObject?> list = new();
    }
}
