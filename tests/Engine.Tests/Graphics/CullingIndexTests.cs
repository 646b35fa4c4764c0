using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Graphics;
using Engine.Rendering;

namespace Engine.Tests.Graphics;

/// <summary>
/// Culling through the renderers' index gives exactly what a walk of every renderer gives, for the camera and for a
/// light's shadow view, after each kind of change the index must hear of: moves (of the object and of a parent),
/// another mesh in a filter, a mesh's vertices, switching off, layers, destruction and new renderers.
/// </summary>
public sealed class CullingIndexTests : IDisposable
{
    readonly TestEngine _engine = new();
    readonly RenderContext _context;
    readonly List<MeshRenderer> _scenery = new();
    readonly List<GameObject> _groups = new();
    readonly Mesh _small = Box("small", 0.5f), _large = Box("large", 4);
    readonly Camera _camera;
    readonly System.Random _random = new(7);

    public CullingIndexTests()
    {
        _context = new RenderContext(_engine.Loop.Device);
        BuiltInShaders.RegisterIn(ShaderLibrary.current);
        _camera = new GameObject("camera").AddComponent<Camera>();
        _camera.farClipPlane = 60;
        _camera.cullingMask = ~(1 << 9);
        var material = TestMaterial.Unlit(Color.red);
        for (int g = 0; g < 8; g++) _groups.Add(new GameObject("group " + g));
        for (int i = 0; i < 400; i++)
        {
            var r = TestMaterial.Quad("prop " + i, material, Vector3.Zero);
            r.transform.SetParent(_groups[i % _groups.Count].transform, false);
            r.transform.localPosition = RandomPoint();
            if (i % 3 != 2) r.GetComponent<MeshFilter>()!.sharedMesh = i % 3 == 0 ? _large : _small;
            if (i % 17 == 0) r.gameObject.layer = 9;
            _scenery.Add(r);
        }
    }

    public void Dispose() => _engine.Dispose();

    static Mesh Box(string name, float half)
    {
        var mesh = new Mesh(name)
        {
            vertices = [new(-half, -half, -half), new(half, -half, -half), new(half, half, half), new(-half, half, half)],
        };
        mesh.triangles = [0, 1, 2, 0, 2, 3];
        return mesh;
    }

    Vector3 RandomPoint() => new(_random.NextSingle() * 160 - 80, _random.NextSingle() * 10 - 5, _random.NextSingle() * 160 - 80);

    /// <summary>What culling must give: every live renderer by the rule, in the order they were made.</summary>
    List<Renderer> Walked(Frustum frustum, Func<Renderer, bool> keep) =>
        _scenery.Where(r => r.IsAlive() && r.isActiveAndEnabled && r.drawnMesh is not null && keep(r) && frustum.Intersects(r.bounds))
            .Cast<Renderer>().ToList();

    void AssertCullMatchesTheWalk(string after)
    {
        foreach (var (position, yaw) in new[] { (Vector3.Zero, 0f), (new Vector3(30, 2, -20), 135f), (new Vector3(-60, 0, 60), 250f) })
        {
            _camera.transform.position = position;
            _camera.transform.eulerAngles = new Vector3(10, yaw, 0);
            var frustum = new Frustum(_camera.worldToClipMatrix);
            var expected = Walked(frustum, r => (_camera.cullingMask & (1 << r.gameObject.layer)) != 0);
            var culled = _context.Cull(_camera).visibleRenderers;
            Assert.True(expected.Count > 0, "the view holds something");
            Assert.True(expected.SequenceEqual(culled), $"after {after}, camera at {position}: {culled.Count} culled, {expected.Count} visible");
            Assert.All(_scenery.Where(r => r.IsAlive()), r => Assert.Equal(culled.Contains(r), r.isVisible));

            var view = Matrix4x4.CreateLookAt(position + new Vector3(0, 40, 0), position, Vector3.UnitZ);
            var projection = Camera.Orthographic(30, 1, 0.1f, 80);
            var casters = _context.ShadowCasters(new ShadowDrawingSettings(_context.Cull(_camera), 0, view, projection, default));
            var volume = new Frustum(view * projection);
            var shadowed = Walked(volume, r => (_camera.cullingMask & (1 << r.gameObject.layer)) != 0 && r.shadowCastingMode != ShadowCastingMode.Off);
            Assert.True(shadowed.SequenceEqual(casters), $"after {after}: {casters.Count} shadow casters, {shadowed.Count} in the light's view");
        }
    }

    public static TheoryData<string> Changes() =>
    [
        "nothing", "moves", "parent moves", "other mesh", "mesh vertices", "switched off", "layers", "destroyed", "new renderers",
        "shadows off",
    ];

    [Theory]
    [MemberData(nameof(Changes))]
    public void Cull_GivesWhatAWalkOfEveryRendererGives(string change)
    {
        AssertCullMatchesTheWalk("the first frame");
        var some = _scenery.Where((_, i) => i % 5 == 1).ToList();
        switch (change)
        {
            case "moves": foreach (var r in some) r.transform.position = RandomPoint(); break;
            case "parent moves": _groups[3].transform.position = new Vector3(25, 0, 25); _groups[4].transform.eulerAngles = new Vector3(0, 90, 0); break;
            case "other mesh": foreach (var r in some) r.GetComponent<MeshFilter>()!.sharedMesh = _large; break;
            case "mesh vertices":
                _small.vertices = [new(-9, -1, -9), new(9, -1, -9), new(9, 1, 9), new(-9, 1, 9)];
                _small.MarkChanged();
                break;
            case "switched off":
                foreach (var r in some) r.enabled = false;
                _groups[2].SetActive(false);
                break;
            case "layers": foreach (var r in some) r.gameObject.layer = 9; break;
            case "destroyed": foreach (var r in some) EngineObject.DestroyNow(r.gameObject); break;
            case "new renderers":
                for (int i = 0; i < 50; i++) _scenery.Add(TestMaterial.Quad("late " + i, TestMaterial.Unlit(Color.red), RandomPoint(), 3));
                break;
            case "shadows off": foreach (var r in some) r.shadowCastingMode = ShadowCastingMode.Off; break;
        }
        AssertCullMatchesTheWalk(change);
    }

    [Fact]
    public void Cull_OfAnUnchangedScene_LooksAtNoRendererAgain()
    {
        _context.Cull(_camera);
        var index = _engine.Loop.World.GetSystem<RendererList>().Index;
        Assert.Equal(400, index.treeCount);
        Assert.Equal(0, index.pendingCount);
        _scenery[10].transform.position += Vector3.UnitX;
        _groups[0].transform.position += Vector3.UnitX;
        Assert.Equal(1 + 400 / _groups.Count, index.pendingCount);
    }
}
