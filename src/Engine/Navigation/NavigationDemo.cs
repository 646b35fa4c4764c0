using System.Numerics;
using Engine.Assets;
using Engine.Graphics;
using Engine.Rendering;

namespace Engine.Navigation;

/// <summary>
/// The sample map of the navigation layer, as the built-in scene "navigation-demo": a 24 m square of ground with
/// a wall across its middle, a ramp up to a raised platform, a pit and an island beyond a gap. A surface on the
/// object "navmesh" builds the mesh from the scene when it loads; an agent walks from in front of the wall to
/// behind it, with the mesh and its path drawn.
/// </summary>
public static class NavigationDemo
{
    public const string SceneName = "navigation-demo";
    public static readonly Vector3 AgentStart = new(1, 0, -4);
    public static readonly Vector3 AgentDestination = new(1, 0, 4);

    /// <summary>The wall: 6 m along x, 1 m thick, 3 m high, at the centre.</summary>
    public static readonly Bounds Wall = Bounds.FromMinMax(new Vector3(-3, 0, -0.5f), new Vector3(3, 3, 0.5f));

    /// <summary>The pit's opening in the ground; its floor lies 3 m down.</summary>
    public static readonly Bounds Pit = Bounds.FromMinMax(new Vector3(4, -3, -8), new Vector3(8, 0, -4));

    /// <summary>The ramp rises along +z from the ground to the platform's top.</summary>
    public static readonly Bounds Ramp = Bounds.FromMinMax(new Vector3(-10, 0, 2), new Vector3(-7, 2, 6));
    public static readonly Bounds Platform = Bounds.FromMinMax(new Vector3(-10, 0, 6), new Vector3(-7, 2, 9));
    public static readonly Bounds Island = Bounds.FromMinMax(new Vector3(14, 0, -2), new Vector3(18, 0, 2));

    public static void Register() => Scenes.RegisterBuiltIn(SceneName, _ => Build());

    /// <summary>Makes the scene's objects in the current scene; gives the surface that built the mesh.</summary>
    public static NavMeshSurface Build()
    {
        var camera = new GameObject("Main Camera") { tag = "MainCamera" };
        camera.transform.position = new Vector3(0, 26, -18);
        camera.transform.rotation = Rotations.Euler(55, 0, 0);
        var cam = camera.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Color.FromBytes(24, 36, 60);

        var map = new GameObject("map");
        var ground = Color.FromBytes(90, 110, 80);
        Piece(map, "ground", GroundAround(Pit, 12), ground);
        Piece(map, "pit floor", Quad(Pit.min.X, Pit.min.Z, Pit.max.X, Pit.max.Z, Pit.min.Y), Color.FromBytes(50, 50, 50));
        Piece(map, "island", Quad(Island.min.X, Island.min.Z, Island.max.X, Island.max.Z, 0), ground);
        Piece(map, "ramp", RampMesh(Ramp), Color.FromBytes(150, 130, 90));
        Piece(map, "platform", BoxMesh(Platform), Color.FromBytes(130, 110, 80));
        Piece(map, "wall", BoxMesh(Wall), Color.FromBytes(160, 160, 170));

        var surface = new GameObject("navmesh").AddComponent<NavMeshSurface>();
        surface.BuildNavMesh();
        NavMesh.drawDebug = true;

        var agentObject = new GameObject("agent");
        agentObject.transform.position = AgentStart;
        var body = new GameObject("body");
        body.transform.SetParent(agentObject.transform, false);
        body.transform.localPosition = new Vector3(0, 0.5f, 0);
        body.transform.localScale = new Vector3(0.8f, 1, 0.8f);
        body.AddComponent<MeshFilter>().sharedMesh = BuiltInMesh.Cube;
        body.AddComponent<MeshRenderer>().sharedMaterial = Unlit(Color.FromBytes(220, 40, 40));
        var agent = agentObject.AddComponent<NavMeshAgent>();
        agent.speed = 3;
        agent.SetDestination(AgentDestination);
        return surface;
    }

    static void Piece(GameObject parent, string name, Mesh mesh, Color color)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = Unlit(color);
    }

    static Material Unlit(Color color)
    {
        var m = new Material(BuiltInShaders.UnlitName, "navigation demo");
        m.SetColor("_Color", color);
        return m;
    }

    /// <summary>Ground from -half to half in x and z with a rectangular hole.</summary>
    static Mesh GroundAround(Bounds hole, float half)
    {
        var parts = new List<(float x0, float z0, float x1, float z1)>
        {
            (-half, -half, half, hole.min.Z),
            (-half, hole.max.Z, half, half),
            (-half, hole.min.Z, hole.min.X, hole.max.Z),
            (hole.max.X, hole.min.Z, half, hole.max.Z),
        };
        var v = new List<Vector3>();
        var t = new List<int>();
        foreach (var (x0, z0, x1, z1) in parts) AddQuad(v, t, x0, z0, x1, z1, 0);
        return Make("ground", v, t);
    }

    static Mesh Quad(float x0, float z0, float x1, float z1, float y)
    {
        var v = new List<Vector3>();
        var t = new List<int>();
        AddQuad(v, t, x0, z0, x1, z1, y);
        return Make("quad", v, t);
    }

    static void AddQuad(List<Vector3> v, List<int> t, float x0, float z0, float x1, float z1, float y)
    {
        int b = v.Count;
        v.AddRange([new(x0, y, z0), new(x0, y, z1), new(x1, y, z1), new(x1, y, z0)]);
        t.AddRange([b, b + 1, b + 2, b, b + 2, b + 3]);
    }

    static Mesh RampMesh(Bounds r)
    {
        var v = new List<Vector3> { new(r.min.X, 0, r.min.Z), new(r.min.X, r.max.Y, r.max.Z), new(r.max.X, r.max.Y, r.max.Z), new(r.max.X, 0, r.min.Z) };
        return Make("ramp", v, [0, 1, 2, 0, 2, 3]);
    }

    static Mesh BoxMesh(Bounds b)
    {
        var box = NavMeshBuildSource.Box(b.center, b.size, Quaternion.Identity);
        return Make("box", [.. box.vertices], [.. box.triangles]);
    }

    static Mesh Make(string name, List<Vector3> vertices, List<int> triangles)
    {
        var mesh = new Mesh(name) { vertices = vertices.ToArray() };
        mesh.normals = Enumerable.Repeat(Vector3.UnitY, vertices.Count).ToArray();
        mesh.uv = new Vector2[vertices.Count];
        mesh.triangles = triangles.ToArray();
        return mesh;
    }
}
