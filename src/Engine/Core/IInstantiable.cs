using System.Numerics;

namespace Engine;

/// <summary>Assets that instantiate into a live object tree (templates) rather than into a copy of themselves.</summary>
public interface IInstantiable
{
    /// <summary>Builds the tree and returns its root object.</summary>
    EngineObject InstantiateTree(Transform? parent, bool keepWorld, Vector3? position, Quaternion? rotation);
}
