using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.Rendering;
using TQ.Render.Post;
using TQ.Render.Scene;

namespace Game.Tests.Render.Water;

/// <summary>The page's mirror camera, the water's on-demand mirrored render and the matrices both share.</summary>
public sealed class ReflectionTests
{
    static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    static void AssertNear(Vector4 expected, Vector4 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector4.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0f, 1f, 0f, -2.001f, 0f, 5f, 0f, 0f, -0.998f, 0f)]
    [InlineData(1f, 0f, 0f, -1f, 3f, 2f, 1f, -1f, 2f, 1f)]
    [InlineData(0.6f, 0.8f, 0f, 0f, 1f, 0f, 0f, 0.28f, -0.96f, 0f)]
    [InlineData(0f, 1f, 0f, -0.05f, 0f, 3f, -5f, 0f, -2.9f, -5f)]
    public void ReflectionMatrix_MirrorsPointsAcrossThePlane(float a, float b, float c, float d, float px, float py, float pz, float ex, float ey, float ez)
    {
        var m = Matrix4x4.Identity;
        var returned = UIInverted.CalculateReflectionMatrix(ref m, new Vector4(a, b, c, d));

        Assert.Equal(m, returned);
        AssertNear(new Vector3(ex, ey, ez), Vector3.Transform(new Vector3(px, py, pz), m));
        var twice = m * m;
        for (int i = 0; i < 4; i++)
            for (int j = 0; j < 4; j++) Assert.Equal(i == j ? 1f : 0f, twice[i, j], 5);
    }

    [Fact]
    public void ObliqueMatrix_ReplacesTheNearPlane_AsWorkedByHand()
    {
        // 90°, aspect 1, near 1, far 100; the plane z = −2 of camera space (visible side towards −z):
        // q = P⁻¹(0, 0, 1, 1) = (0, 0, −1, 0.01), C·q = 0.98, c = C × 2/0.98, GL's third row = c − (0, 0, −1, 0).
        var p = Camera.Perspective(90, 1, 1, 100);
        var original = p;
        var clip = new Vector4(0, 0, -1, -2);
        var oblique = UIInverted.CalculateObliqueMatrix(ref p, clip);

        Assert.Equal(oblique, p);
        Assert.Equal(-1.0408163f, oblique.M33, 5);
        Assert.Equal(-4.0816327f, oblique.M43, 5);
        Assert.Equal(0f, oblique.M13);
        Assert.Equal(0f, oblique.M23);
        Assert.Equal((original.M11, original.M22, original.M34, original.M44), (oblique.M11, oblique.M22, oblique.M34, oblique.M44));
        // A point on the plane lands on the near plane of clip space.
        var onPlane = Vector4.Transform(new Vector4(0.3f, -0.4f, -2, 1), oblique);
        Assert.Equal(-1f, onPlane.Z / onPlane.W, 4);
    }

    [Fact]
    public void ObliqueMatrix_WithATiltedPlane_PutsThePlaneOnTheNearClipAndKeepsTheFarSideInside()
    {
        var p = Camera.Perspective(60, 1.5f, 0.3f, 200);
        var n = Vector3.Normalize(new Vector3(0, 0.6f, -0.8f));
        var clip = new Vector4(n, -Vector3.Dot(n, new Vector3(0, -1, -4)));
        UIInverted.CalculateObliqueMatrix(ref p, clip);

        foreach (var onPlane in new[] { new Vector3(0, -1, -4), new Vector3(1, -1, -4), new Vector3(0.5f, -1 + 0.8f, -4 + 0.6f) })
        {
            var c = Vector4.Transform(new Vector4(onPlane, 1), p);
            Assert.Equal(-1f, c.Z / c.W, 3);
        }
        var beyond = Vector4.Transform(new Vector4(0, 0, -10, 1), p);
        Assert.InRange(beyond.Z / beyond.W, -1f, 1f);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(2.5f, 1f)]
    [InlineData(-0.001f, -1f)]
    public void Sgn_GivesTheSign_AndZeroForZero(float value, float sign) => Assert.Equal(sign, UIInverted.Sgn(value));

    sealed class PageRig
    {
        public required UIInverted inverted;
        public required Camera main, mirror;
    }

    static PageRig MakePage(Vector3 cameraPosition, Vector3 cameraEuler)
    {
        var main = new GameObject("model camera").AddComponent<Camera>();
        main.transform.position = cameraPosition;
        main.transform.eulerAngles = cameraEuler;
        var mirror = new GameObject("reflect camera").AddComponent<Camera>();
        mirror.enabled = false;
        var water = new GameObject("water point").transform;
        var inverted = new GameObject("page").AddComponent<UIInverted>();
        inverted.mainCamera = main;
        inverted.reflectCamera = mirror;
        inverted.waterPoint = water;
        return new PageRig { inverted = inverted, main = main, mirror = mirror };
    }

    [Fact]
    public void PageReflection_StandsAtTheMirrorPositionWithThePitchTurned_AndDrawsIntoTheSharedTexture()
    {
        using var engine = new TestEngine();
        var rig = MakePage(new Vector3(0, 3, -5), new Vector3(20, 30, 0));

        engine.Step();

        AssertNear(new Vector3(0, -2.9f, -5), rig.mirror.transform.position);
        AssertNear(new Vector3(-20, 30, 0), Normalised(rig.mirror.transform.eulerAngles), 1e-2f);
        AssertNear(new Vector4(0, 1, 0, -0.05f), rig.inverted.reflectPlane);
        Assert.True(rig.mirror.enabled);
        var texture = UIInverted.reflectTexture!;
        Assert.Same(texture, rig.mirror.targetTexture);
        Assert.Equal(UIInverted.ReflectTextureName, texture.name);
        Assert.Equal((1280, 720, 16), (texture.width, texture.height, texture.descriptor.depthBufferBits));
        Assert.True(ShaderGlobals.current.values.HasProperty(UIInverted.ReflectTextureId));
    }

    static Vector3 Normalised(Vector3 euler)
    {
        static float N(float a) => a > 180 ? a - 360 : a;
        return new Vector3(N(euler.X), N(euler.Y), N(euler.Z));
    }

    [Fact]
    public void PageReflection_WithAStillCamera_KeepsItsPlace_ButBindsTheTextureEveryFrame_AndFollowsAResize()
    {
        using var engine = new TestEngine();
        var rig = MakePage(new Vector3(0, 3, -5), new Vector3(20, 30, 0));
        engine.Step();
        rig.mirror.transform.position = new Vector3(9, 9, 9);
        ShaderGlobals.current.values.Clear();

        engine.Step();

        AssertNear(new Vector3(9, 9, 9), rig.mirror.transform.position);
        Assert.True(ShaderGlobals.current.values.HasProperty(UIInverted.ReflectTextureId));

        engine.Loop.Device.SetSize(1920, 1080, false);
        engine.Step();
        var remade = UIInverted.reflectTexture!;
        Assert.Equal((1920, 1080), (remade.width, remade.height));
        Assert.Same(remade, rig.mirror.targetTexture);

        rig.main.transform.position = new Vector3(0, 4, -5);
        engine.Step();
        AssertNear(new Vector3(0, -3.9f, -5), rig.mirror.transform.position);
    }

    [Theory]
    [InlineData(1f, 1f, 0f, 0f, false)]
    [InlineData(0.6f, 1f, 0.2f, 0f, true)]
    [InlineData(1f, 0.5f, 0f, 0.25f, true)]
    public void SetBackGround_CentresTheViewport_AndMarksTheSecondPanel(float width, float height, float x, float y, bool second)
    {
        using var engine = new TestEngine();
        var rig = MakePage(new Vector3(0, 3, -5), Vector3.Zero);
        UIInverted.isSecondPanel = !second;
        _ = rig.main.transform.hasChanged;

        rig.inverted.SetBackGround(width, height);

        AssertNear(new Vector4(x, y, width, height), rig.main.rect);
        Assert.Equal(second, UIInverted.isSecondPanel);
        Assert.True(rig.main.transform.hasChanged);
        rig.main.transform.hasChanged = true;
        rig.inverted.CalculateReflectCameraData();
        Assert.Equal(rig.main.aspect, rig.mirror.aspect, 4);
        Assert.Equal(new Vector4(0, 0, 1, 1), rig.mirror.rect);
    }

    [Fact]
    public void PageReflection_DestroyedPopsItsCamera_AndOneThatNeverRanPopsNothing()
    {
        using var engine = new TestEngine();
        var first = MakePage(new Vector3(0, 3, -5), Vector3.Zero);
        engine.Step();
        var second = MakePage(new Vector3(0, 3, -5), Vector3.Zero);
        engine.Step();
        Assert.Equal(2, UIInverted.reflectCameraCount);
        var late = MakePage(Vector3.Zero, Vector3.Zero);
        EngineObject.DestroyNow(late.inverted);
        Assert.Equal(2, UIInverted.reflectCameraCount);

        EngineObject.DestroyNow(second.inverted);

        Assert.Equal(1, UIInverted.reflectCameraCount);
        Assert.Null(second.inverted.mainCamera);
        Assert.NotNull(first.inverted.mainCamera);
    }

    /// <summary>Notes what the culling flag was whenever its camera began rendering.</summary>
    sealed class CullProbe : Script, ICameraCallbacks
    {
        public readonly List<bool> inverted = new();
        public readonly List<bool> reflectBound = new();
        public void OnPreCull(RenderContext context, Camera camera) => inverted.Add(Engine.Graphics.Graphics.invertCulling);
        public void OnPreRender(RenderContext context, Camera camera) => reflectBound.Add(ShaderGlobals.current.values.HasProperty(PlanarReflection.ReflectTextureName));
        public Renderer[] watched = [];
        public readonly List<string> seen = new();
        public void OnPostRender(RenderContext context, Camera camera) =>
            seen.Add(string.Join(",", watched.Where(r => r.isVisible).Select(r => r.name)));
    }

    sealed class WaterRig
    {
        public required PlanarReflection planar;
        public required Camera main, mirror;
        public required CullProbe mainProbe, mirrorProbe;
    }

    static WaterRig MakeWater(Vector3 cameraPosition, float planeHeight)
    {
        var main = new GameObject("main camera").AddComponent<Camera>();
        main.transform.position = cameraPosition;
        main.transform.eulerAngles = new Vector3(30, 0, 0);
        var mirror = new GameObject("water camera").AddComponent<Camera>();
        var plane = new GameObject("water").transform;
        plane.position = new Vector3(0, planeHeight, 0);
        var planar = main.gameObject.AddComponent<PlanarReflection>();
        var mainProbe = main.gameObject.AddComponent<CullProbe>();
        var mirrorProbe = mirror.gameObject.AddComponent<CullProbe>();
        planar.mainCamera = main;
        planar.reflectCamera = mirror;
        planar.plane = plane;
        return new WaterRig { planar = planar, main = main, mirror = mirror, mainProbe = mainProbe, mirrorProbe = mirrorProbe };
    }

    [Fact]
    public void PlanarReflection_MirrorsTheMainCameraInThePlane_WithAnObliqueNearPlaneAtTheWater()
    {
        using var engine = new TestEngine();
        var rig = MakeWater(new Vector3(0, 5, 0), 2);

        engine.Step();

        AssertNear(new Vector4(0, 1, 0, -2.001f), rig.planar.reflectPlane);
        AssertNear(new Vector3(0, 5, 0), rig.planar.oldPos);
        AssertNear(new Vector3(0, -0.998f, 0), rig.planar.newPos);
        AssertNear(new Vector3(0, -0.998f, 0), rig.mirror.transform.position);
        // A point above the water seen in the mirror is where the main camera would see its mirror image.
        var above = new Vector3(1, 3, 6);
        var mirrored = new Vector3(1, 2 * 2.001f - 3, 6);
        AssertNear(Vector3.Transform(mirrored, rig.main.worldToCameraMatrix), Vector3.Transform(above, rig.mirror.worldToCameraMatrix));
        // What lies under the water falls in front of the near plane, what lies above it inside.
        float Depth(Vector3 p) { var c = Vector4.Transform(new Vector4(p, 1), rig.mirror.worldToClipMatrix); return c.Z / c.W; }
        Assert.True(Depth(new Vector3(0, 1.5f, 8)) < -1, "a point under the water is drawn in the reflection");
        Assert.InRange(Depth(new Vector3(0, 3, 8)), -1f, 1f);
        var target = rig.planar.reflectRT!;
        Assert.Equal((PlanarReflection.Size, PlanarReflection.Size, 1, PlanarReflection.TargetName), (target.width, target.height, target.descriptor.msaaSamples, target.name));
    }

    [Fact]
    public void PlanarReflection_WithAStillCamera_KeepsItsMatrices_ButRendersAndPublishesEveryFrame_WithoutCompute()
    {
        using var engine = new TestEngine();
        var rig = MakeWater(new Vector3(0, 5, -3), 0);
        engine.Step();
        var view = rig.mirror.worldToCameraMatrix;

        for (int i = 0; i < 3; i++)
        {
            ShaderGlobals.current.values.Clear();
            engine.Step();
        }

        Assert.Equal(1, rig.planar.matrixUpdates);
        Assert.Equal(view, rig.mirror.worldToCameraMatrix);
        Assert.Equal(4, rig.mirrorProbe.inverted.Count);
        Assert.Equal([true, true, true, true], rig.mainProbe.reflectBound);
        Assert.False(rig.planar.useCs);
        Assert.False(rig.mirror.enabled);
        Assert.Null(rig.mirror.targetTexture);

        rig.main.transform.position = new Vector3(0, 6, -3);
        engine.Step();
        Assert.Equal(2, rig.planar.matrixUpdates);
        AssertNear(new Vector3(0, -5.998f, -3), rig.planar.newPos);
    }

    // A 4 x 4 pool on the plane, on its own layer, as the demo map's water is.
    static Renderer AddPool(WaterRig rig, Vector3 centre)
    {
        var pool = rig.planar.plane!.gameObject;
        pool.layer = 4;
        pool.transform.position = centre;
        pool.transform.localScale = new Vector3(4, 0.02f, 4);
        pool.AddComponent<MeshFilter>().sharedMesh = BuiltInMesh.Cube;
        var renderer = pool.AddComponent<MeshRenderer>();
        return renderer;
    }

    [Theory]
    [InlineData(0f, 0f, 10f, true)]
    [InlineData(0f, 0f, -20f, false)]
    [InlineData(200f, 0f, 10f, false)]
    public void PlanarReflection_DrawsOnlyThePartThePoolShows_AndNothingWhileItIsOutOfView(float x, float y, float z, bool inView)
    {
        using var engine = new TestEngine();
        var rig = MakeWater(new Vector3(0, 5, 0), 0);
        var pool = AddPool(rig, new Vector3(x, y, z));
        engine.Step();

        var part = rig.planar.SeenPart(rig.main, 512, 512);
        Assert.NotNull(part);
        if (!inView)
        {
            Assert.Equal(0, part.Value.width * part.Value.height);
            Assert.Empty(rig.mirrorProbe.inverted);
            return;
        }
        // The part holds the pool's screen box (its corners' clip positions, mapped as the water maps its screen
        // position onto the texture) and two texels round it, and is smaller than the whole target.
        var b = pool.bounds;
        foreach (var corner in new[] { b.min, b.max, new Vector3(b.min.X, b.min.Y, b.max.Z), new Vector3(b.max.X, b.max.Y, b.min.Z) })
        {
            var c = Vector4.Transform(new Vector4(corner, 1), rig.main.worldToClipMatrix);
            float u = (c.X / c.W * 0.5f + 0.5f) * 512, v = (c.Y / c.W * 0.5f + 0.5f) * 512;
            Assert.InRange(u, Math.Max(0, part.Value.x + 2) - 0.01f, Math.Min(512, part.Value.x + part.Value.width - 2) + 0.01f);
            Assert.InRange(v, Math.Max(0, part.Value.y + 2) - 0.01f, Math.Min(512, part.Value.y + part.Value.height - 2) + 0.01f);
        }
        Assert.True(part.Value.width * part.Value.height < 512 * 512 / 4, $"the part {part} is not smaller than the target");
        Assert.Single(rig.mirrorProbe.inverted);
        Assert.Null(rig.mirror.scissorRect);
    }

    /// <summary>
    /// What the pool cannot show is not drawn in its reflection: a box whose mirror image lies over the pool is, one
    /// beside it, inside the view but far from the pool's part, is not; the main camera still draws both.
    /// </summary>
    [Fact]
    public void PlanarReflection_DrawsOnlyWhatThePoolsPartCanShow()
    {
        using var engine = new TestEngine();
        var rig = MakeWater(new Vector3(0, 5, 0), 0);
        AddPool(rig, new Vector3(0, 0, 10));
        Renderer Box(string name, Vector3 at)
        {
            var box = new GameObject(name);
            box.transform.position = at;
            box.AddComponent<MeshFilter>().sharedMesh = BuiltInMesh.Cube;
            return box.AddComponent<MeshRenderer>();
        }
        var watched = new[] { Box("over the pool", new Vector3(0, 1, 10)), Box("beside it", new Vector3(8, 1, 10)) };
        rig.mirrorProbe.watched = rig.mainProbe.watched = watched;

        engine.Step();

        Assert.Equal(["over the pool"], rig.mirrorProbe.seen);
        Assert.Equal(["over the pool,beside it"], rig.mainProbe.seen);
        Assert.False(rig.mirror.hasCullingMatrix);
    }

    [Fact]
    public void PlanarReflection_DrawsTheWholeTarget_WhenThePoolReachesBehindTheEyeOrAnotherCameraDrawsIt()
    {
        using var engine = new TestEngine();
        var rig = MakeWater(new Vector3(0, 5, 0), 0);
        AddPool(rig, new Vector3(0, 0, 10));
        var other = new GameObject("other camera").AddComponent<Camera>();
        other.cullingMask = 1 << 4;
        Assert.Null(rig.planar.SeenPart(rig.main, 512, 512));

        other.cullingMask = 1 << 5;
        Assert.NotNull(rig.planar.SeenPart(rig.main, 512, 512));
        rig.planar.plane!.localScale = new Vector3(400, 0.02f, 400);
        Assert.Null(rig.planar.SeenPart(rig.main, 512, 512));
    }

    [Fact]
    public void PlanarReflection_InvertsCullingOnlyForTheMirroredRender()
    {
        using var engine = new TestEngine();
        var rig = MakeWater(new Vector3(0, 5, -3), 0);

        engine.Step(2);

        Assert.Equal([true, true], rig.mirrorProbe.inverted);
        Assert.Equal([false, false], rig.mainProbe.inverted);
        Assert.False(Engine.Graphics.Graphics.invertCulling);
    }

    [Fact]
    public void PlanarReflection_DestroyedGivesBackItsTarget()
    {
        using var engine = new TestEngine();
        var rig = MakeWater(new Vector3(0, 5, -3), 0);
        engine.Step();

        EngineObject.DestroyNow(rig.planar);
        engine.Step();

        Assert.Null(rig.planar.reflectRT);
        Assert.Null(rig.mirror.targetTexture);
        Assert.Single(rig.mirrorProbe.inverted);
    }
}
