using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Graphics;

namespace ORLEVAUNITY;

/// <summary>The shape of a light beam: the cone's two radii, its length and how finely it is cut around and along.</summary>
public sealed class FXLightbeamSettings
{
    public float RadiusTop = 1;
    public float RadiusBottom = 5;
    public float Length = 10;
    public int Subdivisions = 25;
    public int SubdivisionsHeight = 6;
}

/// <summary>
/// Builds the mesh of a volumetric light beam: an open truncated cone hanging down from the object's origin, with an
/// outside and an inside surface so it shows from both sides, with texture coordinates, normals and tangents. The
/// mesh is made on request and kept in the object's mesh filter; a beam placed in a scene file, which cannot hold a
/// mesh, makes it at start when its filter is still empty and then draws it with <see cref="DefaultMaterial"/>.
/// </summary>
public class FXLightbeam : Script
{
    public bool IsModifyingMesh;
    public Material? DefaultMaterial;
    public FXLightbeamSettings Settings = new();

    public float RadiusTop { get => Settings.RadiusTop; set => Settings.RadiusTop = value; }
    public float RadiusBottom { get => Settings.RadiusBottom; set => Settings.RadiusBottom = value; }
    public float Length { get => Settings.Length; set => Settings.Length = value; }
    public int Subdivisions { get => Settings.Subdivisions; set => Settings.Subdivisions = value; }
    public int SubdivisionsHeight { get => Settings.SubdivisionsHeight; set => Settings.SubdivisionsHeight = value; }

    protected override void OnStart()
    {
        if (GetComponent<MeshFilter>() is not { sharedMesh: null }) return;
        GenerateBeam();
        // A beam made here has no stored renderer settings either: it draws with its default material.
        if (GetComponent<MeshRenderer>() is { sharedMaterial: null } renderer && DefaultMaterial is not null) renderer.sharedMaterial = DefaultMaterial;
    }

    /// <summary>Builds both surfaces and stores them as one mesh of one submesh in the object's mesh filter.</summary>
    public void GenerateBeam()
    {
        if (Subdivisions < 1 || SubdivisionsHeight < 1)
        {
            Log.Error($"light beam {name}: {Subdivisions} segments around and {SubdivisionsHeight} along; both must be at least 1, no beam");
            return;
        }
        var outside = GenerateMesh(false);
        var inside = GenerateMesh(true);
        int n = outside.vertices.Length;
        var filter = GetComponent<MeshFilter>() ?? gameObject.AddComponent<MeshFilter>();
        if (filter.sharedMesh is not Mesh mesh) filter.sharedMesh = mesh = new Mesh(name + " beam");
        // Cleared first, so no old index outlives its vertices.
        mesh.triangles = [];
        (mesh.colors, mesh.uv2) = ([], []);
        mesh.vertices = [.. outside.vertices, .. inside.vertices];
        mesh.uv = [.. outside.uv, .. inside.uv];
        mesh.triangles = [.. outside.triangles, .. inside.triangles.Select(i => i + n)];
        mesh.tangents = [.. outside.tangents, .. inside.tangents];
        mesh.normals = [.. outside.normals, .. inside.normals];
        mesh.RecalculateBounds();
    }

    /// <summary>One surface of the cone: the outside, or with <paramref name="reverseNormals"/> the inside.</summary>
    public Mesh GenerateMesh(bool reverseNormals)
    {
        int s = Subdivisions, h = SubdivisionsHeight;
        float length = Length, rt = RadiusTop, rb = RadiusBottom, segment = length / h;
        var vertices = new Vector3[(s + 1) * (h + 1)];
        var uv = new Vector2[vertices.Length];
        var normals = new Vector3[vertices.Length];
        for (int i = 0; i <= s; i++)
        {
            float angle = i * 2 * MathF.PI / s;
            float cx = MathF.Cos(angle), sz = MathF.Sin(angle);
            var side = Vector3.Normalize(CalculateVertex(h, segment, cx, sz, rb) - CalculateVertex(0, segment, cx, sz, rt));
            for (int r = 0; r <= h; r++)
            {
                int g = i * (h + 1) + r;
                float f = r / (float)h;
                var v = CalculateVertex(r, segment, cx, sz, rt + (rb - rt) * f);
                vertices[g] = v;
                uv[g] = new Vector2(i / (float)s, 1 - f);
                // The ring direction at this column (the cone's axis itself has none: a zero radius takes the column's angle).
                var around = new Vector3(v.X, 0, v.Z);
                around = around.LengthSquared() > 1e-12f ? Vector3.Normalize(around) : new Vector3(cx, 0, sz);
                var t = Vector3.Cross(side, around);
                normals[g] = Vector3.Normalize(reverseNormals ? Vector3.Cross(side, t) : Vector3.Cross(t, side));
            }
        }
        var triangles = new int[s * h * 6];
        int k = 0;
        for (int i = 0; i < s; i++)
            for (int r = 0; r < h; r++)
            {
                int a = i * (h + 1) + r, b = (i + 1) * (h + 1) + r;
                if (reverseNormals) (triangles[k++], triangles[k++], triangles[k++], triangles[k++], triangles[k++], triangles[k++]) = (a, a + 1, b, a + 1, b + 1, b);
                else (triangles[k++], triangles[k++], triangles[k++], triangles[k++], triangles[k++], triangles[k++]) = (a + 1, a, b, a + 1, b, b + 1);
            }
        var mesh = new Mesh("beam surface") { vertices = vertices, uv = uv, triangles = triangles, normals = normals };
        mesh.RecalculateBounds();
        CalculateMeshTangents(mesh);
        return mesh;
    }

    public static Vector3 CalculateVertex(int lengthFrac, float segmentLength, float cos, float sin, float radius) =>
        new(cos * radius, -lengthFrac * segmentLength, sin * radius);

    /// <summary>Per-vertex tangents from positions and texture coordinates, orthonormalised against the normals; w gives the handedness.</summary>
    public static void CalculateMeshTangents(Mesh mesh)
    {
        var p = mesh.vertices;
        var uv = mesh.uv;
        var normals = mesh.normals;
        var tris = mesh.triangles;
        var sDir = new Vector3[p.Length];
        var tDir = new Vector3[p.Length];
        for (int k = 0; k + 2 < tris.Length; k += 3)
        {
            int i1 = tris[k], i2 = tris[k + 1], i3 = tris[k + 2];
            var e1 = p[i2] - p[i1];
            var e2 = p[i3] - p[i1];
            float s1 = uv[i2].X - uv[i1].X, t1 = uv[i2].Y - uv[i1].Y, s2 = uv[i3].X - uv[i1].X, t2 = uv[i3].Y - uv[i1].Y;
            float det = s1 * t2 - s2 * t1;
            // A triangle without area in texture space has no direction to give.
            if (MathF.Abs(det) < 1e-12f) continue;
            float r = 1 / det;
            var sd = (t2 * e1 - t1 * e2) * r;
            var td = (s1 * e2 - s2 * e1) * r;
            sDir[i1] += sd; sDir[i2] += sd; sDir[i3] += sd;
            tDir[i1] += td; tDir[i2] += td; tDir[i3] += td;
        }
        var tangents = new Vector4[p.Length];
        for (int i = 0; i < p.Length; i++)
        {
            var n = normals[i];
            var t = sDir[i] - n * Vector3.Dot(n, sDir[i]);
            t = t.LengthSquared() > 1e-12f ? Vector3.Normalize(t) : Vector3.Zero;
            tangents[i] = new Vector4(t, Vector3.Dot(Vector3.Cross(n, t), tDir[i]) < 0 ? -1 : 1);
        }
        mesh.tangents = tangents;
    }
}
