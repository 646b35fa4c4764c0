using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Navigation;
using TQ.Core;
using TQ.Utility;

namespace TQ.Entites;

// Path queries on the whole navigation mesh, the straight-move test and the free-point search. Path lengths report
// failure as negative numbers: -0.1 no path, -0.2 fewer than two corners, -d a path ending d short of the target.
public partial class MovableEntity
{
    public const float NoPath = -0.1f;
    public const float TooFewCorners = -0.2f;
    /// <summary>The finest turn of the free-point search: at most 3600 directions are tried.</summary>
    public const float MinIntervalAngle = 0.1f;

    Vector3[] _corners = new Vector3[32];

    /// <summary>The path corners from the position agent to the target; none when no path was found.</summary>
    public Vector3[]? CalculatePath(Vector3 targetPosition) => CalculatePathByPoint(GetClientPos(), targetPosition);

    public Vector3[]? CalculatePathByPoint(Vector3 satartPosition, Vector3 targetPosition) =>
        NavMesh.CalculatePath(satartPosition, targetPosition, NavMesh.AllAreas, _path) ? _path.corners : null;

    public float CalculatePathDis(float targetPositionX, float targetPositionY, float targetPositionZ) =>
        PathLength(GetClientPos(), new Vector3(targetPositionX, targetPositionY, targetPositionZ), float.PositiveInfinity);

    public float CalculatePathDisByPoints(float startPositionX, float startPositionY, float startPositionZ,
        float targetPositionX, float targetPositionY, float targetPositionZ, float maxDis) =>
        PathLength(new Vector3(startPositionX, startPositionY, startPositionZ), new Vector3(targetPositionX, targetPositionY, targetPositionZ), maxDis);

    /// <summary>The path's length, or its failure code; a running sum above <paramref name="maxDis"/> gives -maxDis.</summary>
    float PathLength(Vector3 start, Vector3 target, float maxDis)
    {
        if (!NavMesh.CalculatePath(start, target, NavMesh.AllAreas, _path)) return NoPath;
        if (_path.cornerCount > _corners.Length) _corners = new Vector3[_path.cornerCount];
        int n = _path.GetCornersNonAlloc(_corners);
        if (n < 2) return TooFewCorners;
        float off = Vector3.Distance(_corners[n - 1], target);
        if (off > PathEndTolerance) return -off;
        float sum = 0;
        for (int i = 1; i < n; i++)
        {
            sum += Vector3.Distance(_corners[i - 1], _corners[i]);
            if (sum > maxDis) return -maxDis;
        }
        return sum;
    }

    /// <summary>Whether the agent finds a path to the point; the agent's on/off state is kept.</summary>
    public bool Reachable(Vector3 desPos)
    {
        var agent = motorView?.navAgent;
        if (agent is null) return false;
        bool wasOn = agent.enabled;
        agent.enabled = true;
        bool found = agent.CalculatePath(desPos, _path);
        agent.enabled = wasOn;
        return found;
    }

    /// <summary>
    /// Whether the actor can move straight from its position agent over the length and direction of
    /// <paramref name="tgtPos"/> − <paramref name="startPos"/>: the movement check passes without shortening the
    /// move by more than 0.01 and without turning it. The check's outcome stays in the fields.
    /// </summary>
    public virtual bool CheckCanMoveTo(Vector3 startPos, Vector3 tgtPos, int? layer = null)
    {
        delta = tgtPos - startPos;
        distance = oldDis = delta.Length();
        direction = oldDir = distance > 0 ? delta / distance : Vector3.Zero;
        int? mask = layer is { } l ? 1 << l : null;
        result = MoveUtil.CheckCanMoveTo(this, distance, ref direction, ref distance, mask);
        return result && oldDis - distance <= 0.01f && Vector3.DistanceSquared(direction, oldDir) < SameDirectionSq;
    }

    /// <summary>
    /// The first point around the actor, turning from <paramref name="angle"/> degrees off its forward direction in
    /// steps of <paramref name="intervalAngle"/>, that it can move to over more than <paramref name="minDist"/>;
    /// its own position when every direction is blocked. The turns are counted, not summed: a step too fine for a
    /// float to add to the running angle would never reach a full turn, so a step that is not finite or finer
    /// than <see cref="MinIntervalAngle"/> is refused (logged) and gives the actor's own position.
    /// </summary>
    public Vector3 GetNearestPoint(float angle, float maxDist, float minDist, float intervalAngle)
    {
        if (positionAgent is null) return Vector3.Zero;
        var origin = positionAgent.position;
        if (!float.IsFinite(intervalAngle) || MathF.Abs(intervalAngle) < MinIntervalAngle)
        {
            GameLog.LogError(TAG, string.Create(CultureInfo.InvariantCulture,
                $"{name}: GetNearestPoint refuses the step {intervalAngle} degrees (not finite or finer than {MinIntervalAngle})"));
            return origin;
        }
        var forward = positionAgent.forward;
        int steps = (int)MathF.Ceiling(360 / MathF.Abs(intervalAngle));
        for (int i = 0; i < steps; i++)
        {
            float a = i * intervalAngle;
            if (MathF.Abs(a) >= 360) break;
            var dir = Vector3.Normalize(Vector3.Transform(forward, Rotations.Euler(0, a + angle, 0)));
            float length = maxDist;
            if (!MoveUtil.CheckCanMoveTo(this, maxDist, ref dir, ref length) || length <= minDist) continue;
            var p = origin + dir * length;
            return new Vector3(p.X, GetPositionHeight(p.X, p.Y, p.Z), p.Z);
        }
        return origin;
    }
}
