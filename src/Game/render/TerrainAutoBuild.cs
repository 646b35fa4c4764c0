using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Graphics;

namespace TQ.Render;

/// <summary>
/// The terrain object's link to the terrain shader: publishes the height texture and its parameters as global shader
/// values, and switches its material's height map on ("_HEIGHT_MAP_ON"). With <see cref="gridSize"/> set and no mesh
/// on the object, it builds the flat grid the shader displaces: gridSize x gridSize posts one unit apart, centred on
/// the object, laid as square chunks of at most <see cref="chunkQuads"/> quads a side, each a child renderer. The
/// shader takes its heights from world positions, so equal chunks share one mesh and draw as one instanced draw, and a
/// chunk the camera cannot see is culled like any renderer (a whole 257-post grid is 131,072 triangles, which a
/// software GL pays for on every frame wherever they fall). The chunks take the object's renderer's materials and
/// settings when it starts; their boxes reach from the lowest to the highest height the height map gives.
/// </summary>
public class TerrainAutoBuild : Script
{
    public Texture2D? heightMap;
    public Vector4 heightParams = new(0, 4.1f, 0, 0);
    public int gridSize;
    public int chunkQuads = 32;
    /// <summary>The terrain's material, taken from its renderer at start.</summary>
    [NonSerialized] public Material? mat;
    /// <summary>The chunks' filters (empty when the object brought its own mesh).</summary>
    [NonSerialized] public readonly List<MeshFilter> chunks = new();

    public const string HeightMapOn = "_HEIGHT_MAP_ON";

    protected override void OnWake()
    {
        if (gridSize < 2 || gameObject.GetComponent<MeshFilter>() is not { } filter || filter.sharedMesh is not null) return;
        BuildChunks();
    }

    protected override void OnStart()
    {
        ApplyHeight();
        var own = GetComponent<MeshRenderer>();
        mat = own?.sharedMaterial as Material;
        mat?.SetFloat(HeightMapOn, 1);
        if (own is null) return;
        foreach (var chunk in chunks)
        {
            if (!chunk.IsAlive() || chunk.GetComponent<MeshRenderer>() is not { } renderer) continue;
            renderer.sharedMaterials = own.sharedMaterials;
            renderer.shadowCastingMode = own.shadowCastingMode;
            renderer.receiveShadows = own.receiveShadows;
        }
    }

    // Chunks of the same size share a mesh; the last row and column are smaller when the quads do not divide evenly.
    void BuildChunks()
    {
        int quads = gridSize - 1, step = Math.Max(1, chunkQuads);
        float half = quads * 0.5f;
        var meshes = new Dictionary<(int, int), Mesh>();
        for (int z0 = 0; z0 < quads; z0 += step)
            for (int x0 = 0; x0 < quads; x0 += step)
            {
                int w = Math.Min(step, quads - x0), d = Math.Min(step, quads - z0);
                if (!meshes.TryGetValue((w, d), out var mesh)) meshes[(w, d)] = mesh = Grid(w + 1, d + 1, 0, 0);
                var chunk = new GameObject($"terrain chunk {x0 / step},{z0 / step}") { layer = gameObject.layer };
                chunk.transform.SetParent(transform, false);
                chunk.transform.localPosition = new Vector3(x0 - half, 0, z0 - half);
                var filter = chunk.AddComponent<MeshFilter>();
                filter.sharedMesh = mesh;
                chunk.AddComponent<MeshRenderer>();
                chunks.Add(filter);
            }
        FitChunkBounds();
    }

    /// <summary>gridSize x gridSize posts one unit apart, centred on the origin, as one mesh.</summary>
    public static Mesh Grid(int n)
    {
        float half = (n - 1) * 0.5f;
        return Grid(n, n, -half, -half);
    }

    // columns x rows posts one unit apart from (x0, 0, z0); uv runs 0 to 1 across it.
    static Mesh Grid(int columns, int rows, float x0, float z0)
    {
        var vertices = new Vector3[columns * rows];
        var uv = new Vector2[columns * rows];
        var normals = new Vector3[columns * rows];
        for (int z = 0; z < rows; z++)
            for (int x = 0; x < columns; x++)
            {
                int i = x + z * columns;
                vertices[i] = new Vector3(x0 + x, 0, z0 + z);
                uv[i] = new Vector2(x / (float)(columns - 1), z / (float)(rows - 1));
                normals[i] = Vector3.UnitY;
            }
        var triangles = new int[(columns - 1) * (rows - 1) * 6];
        int t = 0;
        for (int z = 0; z < rows - 1; z++)
            for (int x = 0; x < columns - 1; x++)
            {
                int a = x + z * columns, b = a + 1, c = a + columns, d = c + 1;
                triangles[t++] = a; triangles[t++] = c; triangles[t++] = b;
                triangles[t++] = b; triangles[t++] = c; triangles[t++] = d;
            }
        var mesh = new Mesh("terrain grid") { vertices = vertices, uv = uv, normals = normals, triangles = triangles };
        mesh.RecalculateBounds();
        return mesh;
    }

    // The shader lifts each post by the height map, between its lowest and highest height (0 where it has none).
    void FitChunkBounds()
    {
        float low = Math.Min(0, heightParams.X), high = Math.Max(0, heightParams.Y);
        foreach (var chunk in chunks)
        {
            if (!chunk.IsAlive() || chunk.sharedMesh is not Mesh mesh) continue;
            var (min, max) = mesh.bounds;
            if (min.Y == low && max.Y == high) continue;
            mesh.bounds = (min with { Y = low }, max with { Y = high });
        }
    }

    public void ApplyHeight()
    {
        var globals = ShaderGlobals.current;
        globals.SetTexture("_heightMap", heightMap);
        globals.SetVector("_heightMinMax", heightParams);
        FitChunkBounds();
    }
}
