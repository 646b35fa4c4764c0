using System.Numerics;

namespace TQ.SceneLoad;

/// <summary>Clip-space out-codes of a point: which of the six view-volume planes (optionally widened in x and y) it lies beyond.</summary>
public static class MatrixEx
{
    /// <summary>p = the point (w = 1) through the matrix; bits 1/2 beyond left/right, 4/8 below/above, 16/32 before near/after far.</summary>
    public static int ComputeOutCode(Vector4 point, Matrix4x4 matrix) => ComputeOutCodeEx(point, matrix, 0, 0, 0, 0);

    public static int ComputeOutCodeEx(Vector4 point, Matrix4x4 matrix, float leftex, float rightex, float downex, float upex)
    {
        var p = Vector4.Transform(point, matrix);
        int code = 0;
        if (p.X < (leftex - 1) * p.W) code |= 1;
        if (p.X > (rightex + 1) * p.W) code |= 2;
        if (p.Y < (downex - 1) * p.W) code |= 4;
        if (p.Y > (upex + 1) * p.W) code |= 8;
        if (p.Z < -p.W) code |= 16;
        if (p.Z > p.W) code |= 32;
        return code;
    }
}
