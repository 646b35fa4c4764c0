using System.Numerics;
using Engine;

namespace TQ.Utility;

/// <summary>Places a transform from a 4×4 matrix: its translation, its rotation and the scale of its axes.</summary>
public static class MatrixUtils
{
    /// <summary>
    /// The matrix maps row vectors, as System.Numerics does: rows 1 to 3 are the scaled right, up and forward
    /// axes and row 4 the translation.
    /// </summary>
    public static void FromMatrix4x4(Transform transform, Matrix4x4 matrix)
    {
        var right = new Vector3(matrix.M11, matrix.M12, matrix.M13);
        var up = new Vector3(matrix.M21, matrix.M22, matrix.M23);
        var forward = new Vector3(matrix.M31, matrix.M32, matrix.M33);
        transform.localPosition = new Vector3(matrix.M41, matrix.M42, matrix.M43);
        transform.localRotation = forward == Vector3.Zero ? Quaternion.Identity : Rotations.LookRotation(forward, up);
        transform.localScale = new Vector3(right.Length(), up.Length(), forward.Length());
    }
}
