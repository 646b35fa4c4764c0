using System.Numerics;
using Engine.Graphics;

namespace TQ.SceneLoad;

/// <summary>The moving point the scene loader shows placements around.</summary>
public interface IDetector
{
    bool UseCameraCulling { get; }
    bool IsDetected(Bounds bounds);
    int GetDetectedCode(float x, float y, float z, bool ignoreY);
    Vector3 Position { get; }
}
