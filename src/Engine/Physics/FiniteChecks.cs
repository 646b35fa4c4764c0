using System.Numerics;

namespace Engine.Physics;

/// <summary>Checks for query arguments from outside: NaN or infinite components are refused.</summary>
internal static class FiniteChecks
{
    public static bool AllFinite(this Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static bool AllFinite(this Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}
