using System.Numerics;
using System.Text;
using Engine;
using Engine.Assets;
using Engine.Assets.Templates;
using Engine.Graphics;
using Engine.Rendering;
using Game.Tests.Core;
using TQ.Render;

namespace Game.Tests.Render;

/// <summary>
/// The terrain grid laid in chunks: what they cover and share, what they take from the terrain's renderer, their
/// boxes against the heights the shader adds, and that a camera draws only the chunks it sees.
/// </summary>
public sealed class TerrainChunksTests : FrameworkFixture
{
    sealed class NoAssets : IAssetResolver
    {
        public Asset Resolve(string reference, Type type) => throw new AssetLoadException($"no asset \"{reference}\" here");
    }

    public TerrainChunksTests() => ComponentTypes.Register(typeof(TerrainAutoBuild));

    static (GameObject root, TerrainAutoBuild build) Terrain(int gridSize, int chunkQuads = 32)
    {
        var json = $$"""
            { "root": { "name": "mapTerrain", "layer": 8, "components": [ { "type": "MeshFilter" }, { "type": "MeshRenderer", "fields": { "shadowCastingMode": "Off" } },
              { "type": "TerrainAutoBuild", "fields": { "gridSize": {{gridSize}}, "chunkQuads": {{chunkQuads}} } } ] } }
            """;
        var prefab = new Prefab("mapTerrain", ObjectTreeReader.ReadTemplate(Encoding.UTF8.GetBytes(json), "mapTerrain.prefab", new NoAssets()));
        var root = prefab.Instantiate();
        return (root, root.GetComponent<TerrainAutoBuild>()!);
    }

    [Theory]
    // grid posts, quads a chunk, chunks, distinct chunk meshes
    [InlineData(257, 32, 64, 1)]
    [InlineData(10, 4, 9, 4)]
    public void TheChunks_CoverTheWholeGrid_OnceEach_AndEqualOnesShareAMesh(int gridSize, int chunkQuads, int chunks, int meshes)
    {
        var (root, build) = Terrain(gridSize, chunkQuads);

        Assert.Null(root.GetComponent<MeshFilter>()!.sharedMesh);
        Assert.Equal(chunks, build.chunks.Count);
        Assert.Equal(meshes, build.chunks.Select(c => c.sharedMesh).Distinct().Count());
        // Every quad of the grid, in world units from the centre, lies in exactly one chunk.
        float half = (gridSize - 1) * 0.5f;
        var covered = new int[gridSize - 1, gridSize - 1];
        foreach (var chunk in build.chunks)
        {
            var at = chunk.transform.localPosition;
            var (min, max) = ((Mesh)chunk.sharedMesh!).bounds;
            for (int z = (int)min.Z; z < (int)max.Z; z++)
                for (int x = (int)min.X; x < (int)max.X; x++)
                    covered[(int)(at.X + half) + x, (int)(at.Z + half) + z]++;
        }
        Assert.All(covered.Cast<int>(), n => Assert.Equal(1, n));
    }

    [Fact]
    public void OnceStarted_TheChunksDrawWithTheTerrainsMaterialAndSettings_AndTheirBoxesReachTheHighestHeight()
    {
        var (root, build) = Terrain(65);
        var material = new Material("ZR/Terrain", "terrain");
        root.GetComponent<MeshRenderer>()!.sharedMaterial = material;
        build.heightParams = new Vector4(-1, 4.1f, 0, 0);
        build.ApplyHeight();
        Engine.Step();

        Assert.All(build.chunks, chunk =>
        {
            var renderer = chunk.GetComponent<MeshRenderer>()!;
            Assert.Same(material, renderer.sharedMaterial);
            Assert.Equal(ShadowCastingMode.Off, renderer.shadowCastingMode);
            Assert.Equal(8, chunk.gameObject.layer);
            // From the lowest height less the skirt to the highest.
            Assert.Equal((-1f - TerrainChunkMesh.SkirtDepth, 4.1f), (((Mesh)chunk.sharedMesh!).bounds.min.Y, ((Mesh)chunk.sharedMesh!).bounds.max.Y));
        });
        Assert.Equal(1f, material.GetFloat(TerrainAutoBuild.HeightMapOn));
    }

    [Fact]
    public void ACameraOverOneCorner_DrawsTheChunksNearIt_NotTheWholeGrid()
    {
        var (root, build) = Terrain(257);
        root.GetComponent<MeshRenderer>()!.sharedMaterial = new Material("ZR/Terrain", "terrain");
        var camera = new GameObject("camera").AddComponent<Camera>();
        camera.farClipPlane = 60;
        camera.transform.position = new Vector3(-120, 10, -120);
        camera.transform.LookAt(new Vector3(-100, 0, -100));
        Engine.Step();

        var seen = new RenderContext(Engine.Loop.Device).Cull(camera).visibleRenderers
            .Select(r => r.gameObject.name).Where(n => n.StartsWith("terrain chunk", StringComparison.Ordinal)).ToList();

        Assert.Contains("terrain chunk 0,0", seen);
        Assert.InRange(seen.Count, 1, 16);
    }

    // A 257-post terrain in chunks with the terrain's material and a depth pass over its chunks, captured.
    static (GameObject root, TerrainAutoBuild build, TQ.Render.Scene.TerrainDepthPrePass prePass) TerrainWithDepthPass()
    {
        var (root, build) = Terrain(257);
        root.GetComponent<MeshRenderer>()!.sharedMaterial = new Material("ZR/Terrain", "terrain");
        var prePass = root.AddComponent<TQ.Render.Scene.TerrainDepthPrePass>();
        prePass.depthPrepass = new Material("ZR/Terrain/DepthPrePass", "depth");
        prePass.terrains = build.chunks.ToArray();
        prePass.Init();
        return (root, build, prePass);
    }

    // The main camera, 400 units deep, at a point looking at the terrain's middle.
    static Camera MainCameraAt(Vector3 position)
    {
        var camera = new GameObject("camera") { tag = "MainCamera" }.AddComponent<Camera>();
        camera.farClipPlane = 400;
        camera.transform.position = position;
        camera.transform.LookAt(new Vector3(0, 0, 0));
        return camera;
    }

    [Fact]
    public void EachChunk_TakesTheDetailItsDistanceFromTheMainCameraAsks_AndTheDepthPassLaysThatMesh()
    {
        var (_, build, prePass) = TerrainWithDepthPass();
        MainCameraAt(new Vector3(-120, 10, -120));
        Engine.Step(2);

        int Posts(string chunk) => ((Mesh)build.chunks.Single(c => c.gameObject.name == chunk).sharedMesh!).vertexCount;
        // Under the camera: a post every unit (33 x 33 and the skirts' 4 x 33); at the far corner every 8 (5 x 5 and 4 x 5).
        Assert.Equal(33 * 33 + 4 * 33, Posts("terrain chunk 0,0"));
        Assert.Equal(5 * 5 + 4 * 5, Posts("terrain chunk 7,7"));
        Assert.True(Posts("terrain chunk 2,2") < Posts("terrain chunk 0,0") && Posts("terrain chunk 2,2") > Posts("terrain chunk 7,7"));
        // The depth pass lays the meshes the chunks now draw, one instanced draw per mesh.
        var laid = ImmediateDraws.current.Where(d => d.material == prePass.depthPrepass).ToList();
        Assert.Equal(laid.Count, laid.Select(d => d.mesh).Distinct().Count());
        Assert.Contains(laid, d => ReferenceEquals(d.mesh, build.chunks[0].sharedMesh));
    }

    /// <summary>
    /// The depth pass lays its depth where the camera draws the terrain and nowhere else: at the chunks' places after
    /// the map moved its terrain (since the capture), and not beyond the camera's cull distance for the terrain's layer.
    /// </summary>
    [Fact]
    public void TheDepthPass_LaysTheChunksTheCameraDraws_WhereTheyNowStand()
    {
        var (root, build, prePass) = TerrainWithDepthPass();
        root.transform.position = new Vector3(3, 0, 0);
        var camera = MainCameraAt(new Vector3(0, 10, -100));
        var distances = new float[32];
        distances[8] = 150;
        camera.layerCullDistances = distances;
        Engine.Step(2);

        new RenderContext(Engine.Loop.Device).Cull(camera);
        var drawn = build.chunks.Select(c => c.GetComponent<MeshRenderer>()!).Where(r => r.isVisible)
            .Select(r => r.transform.position).OrderBy(p => p.X).ThenBy(p => p.Z).ToList();
        var laid = ImmediateDraws.current.Where(d => d.material == prePass.depthPrepass)
            .SelectMany(d => d.matrices.Take(d.count)).Select(m => m.Translation).OrderBy(p => p.X).ThenBy(p => p.Z).ToList();
        Assert.True(drawn.Count > 4 && drawn.Count < build.chunks.Count, $"{drawn.Count} of {build.chunks.Count} chunks drawn");
        Assert.Equal(drawn, laid);
    }
}
