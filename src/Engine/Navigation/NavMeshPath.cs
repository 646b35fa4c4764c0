using System.Numerics;

namespace Engine.Navigation;

public enum NavMeshPathStatus { PathComplete = 0, PathPartial = 1, PathInvalid = 2 }

/// <summary>
/// The result of a path query: its status and its corners, from the start on the mesh to the end (or, for a partial
/// path, to the reachable point nearest the end). Reusing one path object for many queries allocates nothing once its
/// buffer is large enough.
/// </summary>
public sealed class NavMeshPath
{
    Vector3[] _corners = new Vector3[8];

    public NavMeshPathStatus status { get; internal set; } = NavMeshPathStatus.PathInvalid;

    public int cornerCount { get; private set; }

    /// <summary>A copy of the corners.</summary>
    public Vector3[] corners => _corners.AsSpan(0, cornerCount).ToArray();

    internal ReadOnlySpan<Vector3> Corners => _corners.AsSpan(0, cornerCount);

    /// <summary>Copies as many corners as fit into <paramref name="results"/>; gives how many were copied.</summary>
    public int GetCornersNonAlloc(Span<Vector3> results)
    {
        int n = Math.Min(results.Length, cornerCount);
        _corners.AsSpan(0, n).CopyTo(results);
        return n;
    }

    /// <summary>The length along the corners.</summary>
    public float length
    {
        get
        {
            float total = 0;
            for (int i = 1; i < cornerCount; i++) total += Vector3.Distance(_corners[i - 1], _corners[i]);
            return total;
        }
    }

    public void ClearCorners()
    {
        cornerCount = 0;
        status = NavMeshPathStatus.PathInvalid;
    }

    internal void Add(Vector3 corner)
    {
        if (cornerCount > 0 && Vector3.DistanceSquared(_corners[cornerCount - 1], corner) < 1e-8f) return;
        if (cornerCount == _corners.Length) Array.Resize(ref _corners, _corners.Length * 2);
        _corners[cornerCount++] = corner;
    }

    internal void CopyFrom(NavMeshPath other)
    {
        cornerCount = 0;
        foreach (var c in other.Corners) Add(c);
        status = other.status;
    }
}

/// <summary>What a sample or a ray on the mesh found: the point, the surface's normal (or the edge's, for a ray), the distance and the area's mask bit.</summary>
public struct NavMeshHit
{
    public Vector3 position;
    public Vector3 normal;
    public float distance;
    public int mask;
    public bool hit;
}
