using System.Numerics;
using Engine.Graphics;

namespace TQ.SceneLoad;

/// <summary>What the loader knows of one placement.</summary>
public interface ISceneInfo
{
    Bounds Bounds { get; }
    string ResPath { get; }
    Vector3 Position { get; }
    Vector3 Rotation { get; }
    Vector3 Size { get; }
    int Id { get; }
}

/// <summary>
/// The immutable record of one placement: its box, the key of the pool that supplies its instance, where the
/// instance goes (position, Euler angles in degrees, local scale) and its id.
/// </summary>
public sealed class SceneInfo(Bounds bounds, string resPath, Vector3 position, Vector3 rotation, Vector3 size, int id) : ISceneInfo
{
    readonly Bounds m_Bounds = bounds;
    readonly string m_ResPath = resPath;
    readonly Vector3 m_Position = position, m_Rotation = rotation, m_Size = size;
    readonly int m_Id = id;

    public Bounds Bounds => m_Bounds;
    public string ResPath => m_ResPath;
    public Vector3 Position => m_Position;
    public Vector3 Rotation => m_Rotation;
    public Vector3 Size => m_Size;
    public int Id => m_Id;
}
