using System.Numerics;
using Engine.Assets;
using Engine.Graphics;
using Engine.Rendering;

namespace Engine.Navigation;

/// <summary>
/// Draws the meshes' polygons (each in one of two shades of blue, slightly lifted, with a dark rim so neighbours
/// are told apart) and each agent's path as an orange line, through the ordinary renderers. The mesh is made again
/// only when a mesh's polygons changed.
/// </summary>
internal sealed class NavMeshDebugDraw
{
    const float Lift = 0.03f;
    static readonly Color ShadeA = Color.FromBytes(40, 120, 220), ShadeB = Color.FromBytes(70, 160, 240), Rim = Color.FromBytes(20, 50, 110);
    static readonly Color PathColor = Color.FromBytes(255, 140, 0);

    readonly Material _material = new(BuiltInShaders.UnlitName, "navigation debug");
    readonly List<LineRenderer> _lines = new();
    readonly List<int> _drawnVersions = new();
    GameObject? _root;
    MeshFilter? _filter;
    Vector3[] _corners = new Vector3[64];

    public NavMeshDebugDraw() => _material.SetColor("_Color", Color.white);

    public void Update(NavigationSystem system, bool on)
    {
        if (!on)
        {
            if (_root.IsAlive()) _root!.SetActive(false);
            return;
        }
        if (!_root.IsAlive()) Create();
        if (!_root!.activeSelf) _root.SetActive(true);
        if (Changed(system)) _filter!.sharedMesh = BuildMesh(system);
        DrawPaths(system);
    }

    void Create()
    {
        _root = new GameObject("NavMesh Debug");
        _filter = _root.AddComponent<MeshFilter>();
        var renderer = _root.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = _material;
        renderer.shadowCastingMode = ShadowCastingMode.Off;
        _lines.Clear();
        _drawnVersions.Clear();
    }

    bool Changed(NavigationSystem system)
    {
        var meshes = system.Meshes;
        bool changed = meshes.Count != _drawnVersions.Count;
        for (int i = 0; !changed && i < meshes.Count; i++) changed = meshes[i].version != _drawnVersions[i];
        if (!changed) return false;
        _drawnVersions.Clear();
        foreach (var m in meshes) _drawnVersions.Add(m.version);
        return true;
    }

    static Mesh BuildMesh(NavigationSystem system)
    {
        var vertices = new List<Vector3>();
        var colors = new List<Color>();
        var triangles = new List<int>();
        var up = new Vector3(0, Lift, 0);
        foreach (var data in system.Meshes)
        {
            var polys = data.Polys;
            float rim = data.settings.cellSize * 0.25f;
            for (int p = 0; p < polys.Length; p++)
            {
                var poly = polys[p];
                Quad(vertices, colors, triangles, poly, 0, Rim, up);
                Quad(vertices, colors, triangles, poly, rim, ((p * 7 + (int)(poly.MinX * 3) + (int)(poly.MinZ * 5)) & 1) == 0 ? ShadeA : ShadeB, up * 1.2f);
            }
        }
        var mesh = new Mesh("navigation debug") { vertices = vertices.ToArray(), colors = colors.ToArray() };
        mesh.normals = Enumerable.Repeat(Vector3.UnitY, vertices.Count).ToArray();
        mesh.uv = new Vector2[vertices.Count];
        mesh.triangles = triangles.ToArray();
        return mesh;
    }

    static void Quad(List<Vector3> vertices, List<Color> colors, List<int> triangles, in NavPoly poly, float inset, Color color, Vector3 up)
    {
        if (poly.MaxX - poly.MinX <= 2 * inset || poly.MaxZ - poly.MinZ <= 2 * inset) return;
        int first = vertices.Count;
        vertices.Add(poly.Lift(poly.MinX + inset, poly.MinZ + inset) + up);
        vertices.Add(poly.Lift(poly.MinX + inset, poly.MaxZ - inset) + up);
        vertices.Add(poly.Lift(poly.MaxX - inset, poly.MaxZ - inset) + up);
        vertices.Add(poly.Lift(poly.MaxX - inset, poly.MinZ + inset) + up);
        for (int i = 0; i < 4; i++) colors.Add(color);
        // Clockwise seen from above.
        triangles.AddRange([first, first + 1, first + 2, first, first + 2, first + 3]);
    }

    void DrawPaths(NavigationSystem system)
    {
        int used = 0;
        foreach (var agent in system.Agents)
        {
            if (agent.DestroyCompleted || !agent.hasPath) continue;
            if (used == _lines.Count) _lines.Add(NewLine(_lines.Count));
            var line = _lines[used++];
            if (!line.gameObject.activeSelf) line.gameObject.SetActive(true);
            int n = agent.GetPathCorners(_corners);
            while (n == _corners.Length) { _corners = new Vector3[_corners.Length * 2]; n = agent.GetPathCorners(_corners); }
            for (int i = 0; i < n; i++) _corners[i] += new Vector3(0, Lift * 3, 0);
            line.SetPositions(_corners.AsSpan(0, n));
        }
        for (int i = used; i < _lines.Count; i++)
            if (_lines[i].gameObject.activeSelf) _lines[i].gameObject.SetActive(false);
    }

    LineRenderer NewLine(int index)
    {
        var go = new GameObject("NavMesh Path " + index);
        go.transform.SetParent(_root!.transform, false);
        var line = go.AddComponent<LineRenderer>();
        line.sharedMaterial = _material;
        line.startWidth = line.endWidth = 0.08f;
        line.startColor = line.endColor = PathColor;
        return line;
    }
}
