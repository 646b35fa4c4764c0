using System.Numerics;
using Engine.Graphics;

namespace TQ.SceneLoad;

/// <summary>Box tests against a camera's view volume and against another box.</summary>
public static class BoundsEx
{
    /// <summary>False only when all eight corners lie beyond one and the same plane of the camera's view volume.</summary>
    public static bool IsBoundsInCamera(Bounds bounds, Camera camera) => IsBoundsInCameraEx(bounds, camera, 0, 0, 0, 0);

    public static bool IsBoundsInCameraEx(Bounds bounds, Camera camera, float leftex, float rightex, float downex, float upex)
    {
        var matrix = camera.worldToCameraMatrix * camera.projectionMatrix;
        int all = -1;
        for (int i = 0; i < 8; i++)
            all &= MatrixEx.ComputeOutCodeEx(new Vector4(Corner(bounds, i), 1), matrix, leftex, rightex, downex, upex);
        return all == 0;
    }

    public static bool IsBoundsContainsAnotherBounds(Bounds bounds, Bounds other)
    {
        for (int i = 0; i < 8; i++)
            if (!bounds.Contains(Corner(other, i))) return false;
        return true;
    }

    static Vector3 Corner(Bounds b, int i) => b.center + b.extents * new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1);
}
