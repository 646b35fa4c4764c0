using System.Numerics;
using Engine;
using Platform.Tweens;

namespace TQ;

/// <summary>
/// The path walk that the many-object and soul effects share: the object's local position goes through a baked
/// path whose points are world directions from the parent, and on each waypoint it turns to face the next point.
/// The points are turned by the inverse of the parent's world rotation, so the path keeps world directions without
/// touching the parent (an object the effect does not own).
/// </summary>
internal static class PathFollow
{
    /// <summary>The path's points in the parent's local space; the points themselves without a parent.</summary>
    public static Vector3[] LocalPoints(Transform self, Vector3[] worldDirections)
    {
        var local = new Vector3[worldDirections.Length];
        var parent = self.parent;
        var undo = parent is null ? Quaternion.Identity : Quaternion.Inverse(parent.rotation);
        for (int i = 0; i < local.Length; i++) local[i] = Vector3.Transform(worldDirections[i], undo);
        return local;
    }

    public static PathTween Start(Transform self, Vector3[] worldDirections, float time, Action<int> onWaypoint)
    {
        var tween = Tween.Path(self, LocalPoints(self, worldDirections), time, local: true);
        tween.onWaypointChange = onWaypoint;
        return tween;
    }

    /// <summary>Faces path point <paramref name="index"/> taken from the parent's world position, when there is a parent and such a point.</summary>
    public static void LookAtPoint(Transform self, Vector3[] worldDirections, int index)
    {
        if (self.parent is not { } parent || index >= worldDirections.Length) return;
        var at = worldDirections[index] + parent.position;
        if (Vector3.DistanceSquared(at, self.position) > 1e-10f) self.LookAt(at);
    }
}
