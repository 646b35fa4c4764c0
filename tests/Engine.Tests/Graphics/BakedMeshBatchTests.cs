using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Graphics;
using Engine.Rendering;
using Engine.Tests.Window;

namespace Engine.Tests.Graphics;

/// <summary>A small model of baked frames: a quad whose row 0 stands left of its origin and row 1 right of it.</summary>
internal static class BakedQuad
{
    public static readonly Mesh Mesh = Make();

    static Mesh Make()
    {
        var mesh = new Mesh("baked quad") { vertices = new Vector3[4] };
        mesh.triangles = [0, 1, 2, 0, 2, 3];
        return mesh;
    }

    /// <summary>Row 0: a half-unit quad centred at x = -1; row 1: the same at x = +1.</summary>
    public static BakedVertexFrames Frames()
    {
        var frames = new BakedVertexFrames(4);
        // Clockwise seen from the camera, as the built-in quad.
        Vector3[] Quad(float x) => [new(x - 0.25f, -0.25f, 0), new(x - 0.25f, 0.25f, 0), new(x + 0.25f, 0.25f, 0), new(x + 0.25f, -0.25f, 0)];
        frames.Append([.. Quad(-1), .. Quad(1)]);
        return frames;
    }

    public static BakedMeshRenderer Figure(string name, BakedVertexFrames frames, IMaterialData material, Vector3 position)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var r = go.AddComponent<BakedMeshRenderer>();
        r.sharedMesh = Mesh;
        r.frames = frames;
        r.sharedMaterial = material;
        return r;
    }
}

/// <summary>Figures of baked frames are drawn as one instanced draw per frames, material and property block, and culled by the box of every frame.</summary>
public sealed class BakedMeshBatchTests : IDisposable
{
    readonly TestEngine _engine = new();
    readonly RenderContext _context;

    public BakedMeshBatchTests()
    {
        _context = new RenderContext(_engine.Loop.Device) { trace = new List<string>() };
        BuiltInShaders.RegisterIn(ShaderLibrary.current);
    }

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void Figures_AreOneDrawPerFramesMaterialAndPropertyBlock()
    {
        var camera = new GameObject("camera").AddComponent<Camera>();
        var frames = BakedQuad.Frames();
        var red = TestMaterial.Unlit(Color.red);
        var figures = Enumerable.Range(0, 30).Select(i => BakedQuad.Figure("f" + i, frames, red, new Vector3(i % 6 - 3, i / 6 - 2, 10))).ToList();
        var block = new PropertyBlock();
        block.SetColor("_Color", Color.green);
        figures[3].SetPropertyBlock(block);
        figures[4].SetPropertyBlock(block);
        BakedQuad.Figure("blue", frames, TestMaterial.Unlit(Color.blue), new Vector3(0, 0, 10));
        BakedQuad.Figure("other model", BakedQuad.Frames(), red, new Vector3(0, 0, 10));
        BakedQuad.Figure("behind", frames, red, new Vector3(0, 0, -10));
        var plain = TestMaterial.Quad("plain quad", red, new Vector3(0, 0, 10));

        var culled = _context.Cull(camera);
        Assert.Equal(33, culled.visibleRenderers.Count);
        _context.DrawRenderers(culled, new DrawingSettings(CompiledShader.DefaultLightMode, SortingCriteria.CommonOpaque), new FilteringSettings(RenderQueueRange.all));

        // 28 plain figures, the two with their own block (one draw each), the blue one and the other model's: 5 draws of 32.
        Assert.Contains("batched 5 32", _context.trace!);
        Assert.True(plain.isVisible);
    }

    [Fact]
    public void AFigure_IsCulledByTheBoxOfEveryFrame_NotOfItsPose()
    {
        // The view reaches 1.76 to either side at z = 10.
        var camera = new GameObject("camera").AddComponent<Camera>();
        camera.fieldOfView = 20;
        camera.aspect = 1;
        var figure = BakedQuad.Figure("edge", BakedQuad.Frames(), TestMaterial.Unlit(Color.red), new Vector3(-2.8f, 0, 10));
        figure.SetPose(1);
        Assert.Equal(new Vector3(-1.55f, 0.25f, 10), figure.bounds.max, new NearVector());
        // Its pose stands at x = -3.8, out of view, but another frame would show it: it is drawn, and the shader places it.
        figure.SetPose(0);
        Assert.Contains(figure, _context.Cull(camera).visibleRenderers);
        figure.transform.position = new Vector3(-5, 0, 10);
        Assert.DoesNotContain(figure, _context.Cull(camera).visibleRenderers);
    }

    sealed class NearVector : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
        public int GetHashCode(Vector3 v) => 0;
    }
}

/// <summary>Baked figures in the window: each instance of the one draw shows its own pose, blended as asked.</summary>
[Collection("window")]
public sealed class BakedMeshWindowTests(SharedWindow window) : IDisposable
{
    readonly WindowEngine _engine = new(window);

    public void Dispose() => _engine.Dispose();

    static bool IsRed((byte r, byte g, byte b, byte a) p) => p.r > 200 && p.g < 40 && p.b < 40;

    public static TheoryData<string> Shaders() => [BuiltInShaders.UnlitName, BuiltInShaders.ForwardName];

    [WindowTheory]
    [MemberData(nameof(Shaders))]
    public void EveryFigure_ShowsItsOwnPose(string shader)
    {
        var camera = WindowEngine.MakeCamera(background: Color.blue);
        RenderSettings.current.ambientLight = Color.white;
        var material = new TestMaterial(shader).Set("_Color", Color.red);
        var frames = BakedQuad.Frames();
        var left = BakedQuad.Figure("left", frames, material, new Vector3(0, 1, 8));
        var right = BakedQuad.Figure("right", frames, material, new Vector3(0, 0, 8));
        var between = BakedQuad.Figure("between", frames, material, new Vector3(0, -1, 8));
        left.SetPose(0);
        right.SetPose(1);
        between.SetPose(0, 1, 0.5f);

        bool RedAt(ImagePixels frame, Vector3 world)
        {
            var screen = camera.WorldToScreenPoint(world);
            return IsRed(frame.GetPixel((int)screen.X, (int)screen.Y));
        }
        var shown = _engine.Render();
        Assert.True(RedAt(shown, new Vector3(-1, 1, 8)) && !RedAt(shown, new Vector3(1, 1, 8)), "the first figure stands left");
        Assert.True(RedAt(shown, new Vector3(1, 0, 8)) && !RedAt(shown, new Vector3(-1, 0, 8)), "the second stands right");
        Assert.True(RedAt(shown, new Vector3(0, -1, 8)) && !RedAt(shown, new Vector3(-1, -1, 8)), "the third is half-way");

        left.SetPose(1);
        var moved = _engine.Render();
        Assert.True(RedAt(moved, new Vector3(1, 1, 8)) && !RedAt(moved, new Vector3(-1, 1, 8)), "a new pose shows in the next frame");
        frames.Dispose();
    }
}
