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
/// shader takes its heights from world positions, so chunks of one size and detail share one mesh and draw as one
/// instanced draw, and a chunk the camera cannot see is culled like any renderer (a whole 257-post grid is 131,072
/// triangles, which a software GL pays for on every frame wherever they fall). After the frame's updates each chunk
/// takes the detail its distance from the main camera asks (<see cref="StepAt"/>: a post every 1, 2, 4 or 8 units),
/// skirted so that neighbours of different detail leave no gap. The chunks take the object's renderer's materials
/// and settings when it starts; their boxes reach from the lowest to the highest height the height map gives.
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

    // Each chunk's size in quads, and the meshes by size and post step.
    readonly List<(int width, int depth)> _sizes = new();
    readonly Dictionary<(int width, int depth, int step), Mesh> _meshes = new();

    /// <summary>
    /// The post step for a chunk whose nearest point lies this far (in units, across the ground) from the camera: full
    /// detail within 40, half within 80, a quarter within 140 and an eighth beyond, where a post's spacing spans few pixels.
    /// </summary>
    public static int StepAt(float distance) => distance < 40 ? 1 : distance < 80 ? 2 : distance < 140 ? 4 : 8;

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

    protected override void OnLateUpdate()
    {
        if (chunks.Count == 0 || Camera.main is not { } camera) return;
        var eye = camera.transform.position;
        for (int i = 0; i < chunks.Count; i++)
        {
            var chunk = chunks[i];
            if (!chunk.IsAlive()) continue;
            var (w, d) = _sizes[i];
            var corner = chunk.transform.position;
            float dx = MathF.Max(0, MathF.Max(corner.X - eye.X, eye.X - (corner.X + w)));
            float dz = MathF.Max(0, MathF.Max(corner.Z - eye.Z, eye.Z - (corner.Z + d)));
            var mesh = MeshFor(w, d, StepAt(MathF.Sqrt(dx * dx + dz * dz)));
            if (!ReferenceEquals(chunk.sharedMesh, mesh)) chunk.sharedMesh = mesh;
        }
    }

    // Chunks of the same size share a mesh; the last row and column are smaller when the quads do not divide evenly.
    void BuildChunks()
    {
        int quads = gridSize - 1, size = Math.Max(1, chunkQuads);
        float half = quads * 0.5f;
        for (int z0 = 0; z0 < quads; z0 += size)
            for (int x0 = 0; x0 < quads; x0 += size)
            {
                int w = Math.Min(size, quads - x0), d = Math.Min(size, quads - z0);
                var chunk = new GameObject($"terrain chunk {x0 / size},{z0 / size}") { layer = gameObject.layer };
                chunk.transform.SetParent(transform, false);
                chunk.transform.localPosition = new Vector3(x0 - half, 0, z0 - half);
                var filter = chunk.AddComponent<MeshFilter>();
                filter.sharedMesh = MeshFor(w, d, 1);
                chunk.AddComponent<MeshRenderer>();
                chunks.Add(filter);
                _sizes.Add((w, d));
            }
    }

    // The step falls back to the largest that divides both sides.
    Mesh MeshFor(int width, int depth, int step)
    {
        while (step > 1 && (width % step != 0 || depth % step != 0)) step /= 2;
        if (_meshes.TryGetValue((width, depth, step), out var mesh)) return mesh;
        _meshes[(width, depth, step)] = mesh = TerrainChunkMesh.Chunk(width, depth, step);
        FitBounds(mesh);
        return mesh;
    }

    // The shader lifts each post by the height map, between its lowest and highest height (0 where it has none);
    // skirts hang below that.
    void FitBounds(Mesh mesh)
    {
        float low = Math.Min(0, heightParams.X) - TerrainChunkMesh.SkirtDepth, high = Math.Max(0, heightParams.Y);
        var (min, max) = mesh.bounds;
        if (min.Y != low || max.Y != high) mesh.bounds = (min with { Y = low }, max with { Y = high });
    }

    public void ApplyHeight()
    {
        var globals = ShaderGlobals.current;
        globals.SetTexture("_heightMap", heightMap);
        globals.SetVector("_heightMinMax", heightParams);
        foreach (var mesh in _meshes.Values) FitBounds(mesh);
    }
}
