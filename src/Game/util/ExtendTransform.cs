using System.Globalization;
using System.Numerics;
using Engine;

namespace TQ.Utility;

/// <summary>
/// A coarse direction of a target as seen from an object, per axis: 1 straight along the axis, 0 square to it,
/// -1 straight against it. The crowd animation reads it to tell behind from ahead and left from right.
/// </summary>
public static class ExtendTransform
{
    /// <summary>The angles in degrees of the last <see cref="RightAngle"/>, <see cref="ForwardAngle"/> and <see cref="UpAngle"/>.</summary>
    public static float relativePositionx, relativePositiony, relativePositionz;

    public static float RightAngle(Transform self, Transform target) => Along(self.right, self, target, out relativePositionx);

    /// <summary>Measured against the object's up axis; <see cref="RelativePosition"/> relies on the swap with <see cref="UpAngle"/>.</summary>
    public static float ForwardAngle(Transform self, Transform target) => Along(self.up, self, target, out relativePositiony);

    /// <summary>Measured against the object's forward axis.</summary>
    public static float UpAngle(Transform self, Transform target) => Along(self.forward, self, target, out relativePositionz);

    /// <summary>x along the right axis, y along the forward axis, z along the up axis.</summary>
    public static Vector3 RelativePosition(Transform self, Transform target) =>
        new(RightAngle(self, target), UpAngle(self, target), ForwardAngle(self, target));

    static float Along(Vector3 axis, Transform self, Transform target, out float angle)
    {
        var offset = target.position - self.position;
        var direction = offset.LengthSquared() > 0 ? Vector3.Normalize(offset) : Vector3.Zero;
        angle = Rotations.Angle(axis, direction);
        // Angles too small to print without an exponent count as none.
        if (angle.ToString("G7", CultureInfo.InvariantCulture).Contains('E')) return 0;
        return 1 - angle / 90f;
    }
}
