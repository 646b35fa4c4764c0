using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// Queries over the navigation meshes of the current world: paths, nearest points and rays along the surface,
/// over all areas (<see cref="AllAreas"/>) or a mask of area bits. Bad input (not-a-number points) finds nothing.
/// </summary>
public static class NavMesh
{
    public const int AllAreas = -1;

    static NavigationSystem System => World.Current.GetSystem<NavigationSystem>();

    /// <summary>Makes a built mesh part of the world's navigation; the returned instance takes it out again.</summary>
    public static NavMeshDataInstance AddNavMeshData(NavMeshData data) => System.Add(data);

    public static void RemoveAllNavMeshData() => System.RemoveAll();

    /// <summary>Whether the meshes and the agents' paths are drawn (as coloured polygons and lines).</summary>
    public static bool drawDebug
    {
        get => System.DrawDebug;
        set => System.DrawDebug = value;
    }

    /// <summary>
    /// Every polygon of the world's meshes as two triangles over its four corners (shared corners are not merged),
    /// wound clockwise seen from above, so a mesh made of them shows the walkable surface.
    /// </summary>
    public static NavMeshTriangulation CalculateTriangulation()
    {
        var vertices = new List<Vector3>();
        var indices = new List<int>();
        foreach (var data in System.Meshes)
            foreach (var poly in data.Polys)
            {
                int first = vertices.Count;
                for (int i = 0; i < 4; i++) vertices.Add(poly.Corner(i));
                indices.AddRange([first, first + 1, first + 2, first, first + 2, first + 3]);
            }
        return new NavMeshTriangulation(vertices.ToArray(), indices.ToArray());
    }

    /// <summary>Finds a path; true when one was found (complete or partial), the status and corners are in <paramref name="path"/>.</summary>
    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavMeshPath path)
    {
        Check(sourcePosition, targetPosition, nameof(CalculatePath));
        System.CalculatePath(sourcePosition, targetPosition, areaMask, path);
        return path.status != NavMeshPathStatus.PathInvalid;
    }

    /// <summary>The nearest mesh point within <paramref name="maxDistance"/> (which may be infinite).</summary>
    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask)
    {
        Check(sourcePosition, float.IsNaN(maxDistance) ? new Vector3(float.NaN) : Vector3.Zero, nameof(SamplePosition));
        hit = System.Sample(sourcePosition, maxDistance, areaMask);
        return hit.hit;
    }

    /// <summary>Walks the surface from source towards target; true when a mesh edge blocks the way (where is in <paramref name="hit"/>).</summary>
    public static bool Raycast(Vector3 sourcePosition, Vector3 targetPosition, out NavMeshHit hit, int areaMask)
    {
        Check(sourcePosition, targetPosition, nameof(Raycast));
        return System.Raycast(sourcePosition, targetPosition, areaMask, out hit);
    }

    static void Check(Vector3 a, Vector3 b, string member)
    {
        if (!IsFinite(a) || !IsFinite(b)) Log.Warning($"navigation query with {a} and {b}, not points (NavMesh.{member})");
    }

    internal static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}

/// <summary>A mesh added to the world's navigation.</summary>
public readonly struct NavMeshDataInstance
{
    readonly NavigationSystem? _system;

    internal NavMeshDataInstance(NavigationSystem system, NavMeshData data)
    {
        _system = system;
        this.data = data;
    }

    public NavMeshData? data { get; }

    public void Remove()
    {
        if (data is not null) _system?.Remove(data);
    }
}

/// <summary>The walkable surface as triangles: corner points and three indices per triangle.</summary>
public readonly record struct NavMeshTriangulation(Vector3[] vertices, int[] indices);
