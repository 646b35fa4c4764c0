using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Assets;
using Engine.Graphics;
using Framework;
using TQ.Game;
using TQ.Utility;

namespace Game.Tests.UI;

/// <summary>The sorting helpers of effect templates, the asset unloader, the ring spawner, the two-point line, the camera fader and the camera's curve record.</summary>
public sealed class SortingEffectBehaviourTests : IDisposable
{
    const float Dt = 0.1f;
    readonly TestEngine _engine = new();
    readonly CapturedLog _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _engine.Dispose();
    }

    static MeshRenderer Renderer(string name, int order, Transform? parent = null, bool material = true)
    {
        var go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent, false);
        go.AddComponent<MeshFilter>().sharedMesh = BuiltInMesh.Quad;
        var r = go.AddComponent<MeshRenderer>();
        if (material) r.sharedMaterial = new Material("fx " + name);
        r.sortingOrder = order;
        return r;
    }

    /// <summary>An inactive object whose component gets its template values before it wakes, as a copied template does.</summary>
    static T Template<T>(GameObject go, Action<T> values) where T : Component
    {
        go.SetActive(false);
        var c = go.AddComponent<T>();
        values(c);
        go.SetActive(true);
        return c;
    }

    [Theory]
    [InlineData(20003, true, 20003, 103)]     // a renderer three above the number from Lua
    [InlineData(20003, false, 20003, 103)]    // a lightweight emitter alike
    [InlineData(20000, true, 20000, 100)]
    [InlineData(5, true, 5, 5)]               // a fixed order: Lua does not move it
    public void RendererSortingObject_PlacesItsTargetAboveTheNumberFromLua_ByTheTemplateOffset(int template, bool renderer, int atCreation, int after100)
    {
        var go = new GameObject("fx");
        MeshRenderer? r = renderer ? go.AddComponent<MeshRenderer>() : null;
        LightweightParticleSystem? lps = renderer ? null : go.AddComponent<LightweightParticleSystem>();
        int Order() => r?.sortingOrder ?? lps!.sortingOrder;
        var sorting = Template<RendererSortingObject>(go, s => s.sortIndex = template);
        Assert.Equal(atCreation, Order());
        sorting.SetSortingOrder(100);
        Assert.Equal((after100, after100), (Order(), sorting.sortIndex));
        sorting.SetSortingOrder(40);
        Assert.Equal(template >= 20000 ? 40 + template - 20000 : template, Order());   // always from the template value, never stacked
    }

    [Theory]
    [InlineData(false, new[] { 1, 2, 3 }, new[] { 6, 7, 8 }, new[] { 8, 9, 10 })]
    [InlineData(true, new[] { 10 }, new[] { 15 }, new[] { 17 })]     // single mode takes its start once per enabling too
    public void NewRendererSortingingOrder_AddsTheCurrentOffsetToTheStartOrders_AndGivesThemBack(bool single, int[] orders, int[] with5, int[] with7)
    {
        var root = Renderer("root", orders[0]);
        var all = new List<MeshRenderer> { root };
        for (int i = 1; i < orders.Length; i++) all.Add(Renderer("child" + i, orders[i], root.transform));
        var sorting = Template<NewRendererSortingingOrder>(root.gameObject, s => (s.isSingleRender, s.m_ChangeSortingOrder) = (single, 5));
        Assert.Equal(with5, all.Select(r => r.sortingOrder));
        sorting.m_ChangeSortingOrder = 7;
        _engine.Step(2, Dt);
        Assert.Equal(with7, all.Select(r => r.sortingOrder));
        sorting.enabled = false;
        Assert.Equal(orders, all.Select(r => r.sortingOrder));
        sorting.enabled = true;
        Assert.Equal(with7, all.Select(r => r.sortingOrder));
    }

    [Fact]
    public void SortOrderChange_OrdersItsListBeforeTheFirstFrame_AndFindsRenderersWithAMaterialDepthFirst()
    {
        var root = Renderer("root", 0);
        var a = Renderer("a", 0, root.transform);
        var a1 = Renderer("a1", 0, a.transform);
        Renderer("bare", 0, root.transform, material: false);
        var b = Renderer("b", 0, root.transform);
        var change = Template<SortOrderChange>(root.gameObject, s => s.order = 42);
        change.FindAllRenderer();
        Assert.Equal(new Renderer[] { root, a, a1, b }, change.renderers!);
        _engine.Step(1, Dt);
        Assert.Equal([42, 42, 42, 42], change.renderers!.Select(r => r!.sortingOrder));
        EngineObject.DestroyNow(root.gameObject);
        Assert.Null(change.renderers);
    }

    [Fact]
    public void ObjectDestroyer_UnloadsItsAssetsWithItsObject_AndDropsItsList()
    {
        var (texture, mesh) = (new Material("glow"), new Mesh("ring"));
        var go = new GameObject("fx");
        var destroyer = go.AddComponent<ObjectDestroyer>();
        destroyer.objs = [texture, null, mesh];
        _engine.Step(1, Dt);
        Assert.True(texture.IsAlive());
        EngineObject.Destroy(go);
        _engine.Step(1, Dt);
        Assert.False(texture.IsAlive());
        Assert.False(mesh.IsAlive());
        Assert.Null(destroyer.objs);
    }

    [Fact]
    public void CircleCreate_ScattersItsCopiesOnceAfterTheDelay_AsItsDrawsSay_AndRemovesThemAfterItsLifetime()
    {
        var copyTemplate = new GameObject("spark");
        copyTemplate.SetActive(false);
        copyTemplate.transform.localEulerAngles = new Vector3(0, 30, 0);
        var go = new GameObject("ring");
        var circle = Template<CircleCreate>(go, c =>
            (c.prefab, c.num, c.lifeTime, c.delayTime, c.minRadius, c.maxRadius, c.randomRatoteX, c.randomRatoteZ) = (copyTemplate, 3, 5, 1, 1, 2, true, true));
        Engine.Random.InitState(7);
        _engine.Step(9, Dt);                                          // 0.9 s: the delay has not passed yet
        Assert.Equal(0, go.transform.childCount);
        var before = Engine.Random.state;
        _engine.Step(2, Dt);
        Assert.Equal(3, go.transform.childCount);
        Engine.Random.state = before;
        for (int i = 0; i < 3; i++)
        {
            float u = Engine.Random.Range(0f, 1f), d = 1 + Engine.Random.Range(0f, 1f);
            float sx = Engine.Random.Range(0, 2) == 1 ? 1 : -1, sz = Engine.Random.Range(0, 2) == 1 ? 1 : -1;
            int ex = Engine.Random.Range(0, 360), ez = Engine.Random.Range(0, 360);
            var copy = go.transform.GetChild(i);
            Assert.True(copy.gameObject.activeSelf);
            var p = copy.localPosition;
            Assert.Equal(new Vector3(sx * u * d, 0, sz * MathF.Sqrt(1 - u * u) * d), p);
            Assert.InRange(new Vector2(p.X, p.Z).Length(), 0.999f, 2.001f);
            // x and z drawn, y kept from the template.
            Assert.True(MathF.Abs(Quaternion.Dot(Rotations.Euler(new Vector3(ex, 30, ez)), copy.localRotation)) > 0.9999f, $"copy {i}: {copy.localEulerAngles} for ({ex}, 30, {ez})");
        }
        _engine.Step(38, Dt);                                         // 4.9 s: still the same three
        Assert.Equal(3, go.transform.childCount);
        _engine.Step(2, Dt);
        Assert.Equal(0, go.transform.childCount);
        // Enabled again, it counts from zero and scatters anew.
        go.SetActive(false);
        go.SetActive(true);
        _engine.Step(11, Dt);
        Assert.Equal(3, go.transform.childCount);
        go.SetActive(false);
        _engine.Step(1, Dt);
        Assert.Equal(0, go.transform.childCount);
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(1, false)]                                            // a line of one point is left alone
    public void DrawLineMgr_KeepsItsTwoPointsOnItselfAndItsOtherEnd(int points, bool follows)
    {
        var go = new GameObject("line");
        go.transform.position = new Vector3(1, 2, 3);
        var line = go.AddComponent<LineRenderer>();
        line.positionCount = points;
        var end = new GameObject("end").transform;
        end.position = new Vector3(-4, 0, 6);
        go.AddComponent<DrawLineMgr>().p1 = end;
        _engine.Step(1, Dt);
        end.position = new Vector3(0, 5, 0);
        go.transform.position = new Vector3(2, 0, 0);
        _engine.Step(1, Dt);
        Assert.Equal(follows ? new Vector3(2, 0, 0) : Vector3.Zero, line.GetPosition(0));
        if (follows) Assert.Equal(new Vector3(0, 5, 0), line.GetPosition(1));
    }

    public sealed class RecordingFader : Script, IRendererFader
    {
        public readonly List<(bool blendMode, float duration, bool hide)> Calls = new();
        public void StartFade(bool blendMode, float duration, bool hide) => Calls.Add((blendMode, duration, hide));
    }

    [Fact]
    public void CameraCollider_FadesThePreviousObjectBackIn_AndAddsItsFaderWhereThereIsNone()
    {
        ComponentTypes.Register(typeof(RecordingFader));
        var collider = new GameObject("camera").AddComponent<CameraCollider>();
        (collider.faderTypeName, collider.blendMode, collider.duration) = (nameof(RecordingFader), false, 0.5f);
        var (first, second) = (new GameObject("first").transform, new GameObject("second").transform);

        collider.HideRender(first, true);
        var fader = first.gameObject.GetComponent<RecordingFader>()!;
        Assert.Equal([(false, 0.5f, true)], fader.Calls);
        collider.RestoreRender(first);
        Assert.Single(fader.Calls);                                   // nothing was recorded before
        collider.RestoreRender(second);
        Assert.Equal((false, 0.5f, false), fader.Calls[^1]);
        Assert.Same(second, collider.curTransform);
        Assert.Single(first.gameObject.GetComponents<RecordingFader>());

        collider.faderTypeName = "NoSuchFader";
        var third = new GameObject("third").transform;
        collider.HideRender(third, true);
        Assert.True(_log.Has(LogType.Error, "no renderer fader \"NoSuchFader\" for third"));
        Assert.DoesNotContain(third.gameObject.GetComponents<Component>(), c => c is not Transform);
    }

    [Fact]
    public void CameraCollider_ByDefault_GivesTheObjectARenderView_WhichSwitchesItsRenderersOff()
    {
        ComponentTypes.Register(typeof(TQ.Render.Effects.RenderView));   // as the client's start registers the game's components
        var collider = new GameObject("camera").AddComponent<CameraCollider>();
        collider.blendMode = false;
        var wall = new GameObject("wall");
        var renderer = wall.AddComponent<MeshRenderer>();
        collider.HideRender(wall.transform, true);
        var view = wall.GetComponent<TQ.Render.Effects.RenderView>();
        Assert.NotNull(view);
        Assert.False(view!.blendMode);
        Assert.False(renderer.enabled);
        collider.RestoreRender(wall.transform);
        collider.RestoreRender(new GameObject("other").transform);
        Assert.True(renderer.enabled);
    }

    [Fact]
    public void CameraData_HoldsTheSixteenCurvesTheCameraCopies_InOrder_WithTheShakeScaleAtOneKey()
    {
        string[] names = ["shakeScaleCurve", "threeDYCurve", "twoPFiveYCurve", "twoPFiveEulerCurve", "portaitYCurve", "portaitEulerCurve",
            "zoomSpeedCurve", "dis2TimeInCVM", "pos2TimeInCVM", "rotateAngle2TimeInCVM", "fov2TimeInCVM", "scaleCameraDistance2Speed",
            "dragCameraAngle2Time", "scaleSpeed2DecTime", "enterBoostFOVCurve", "autoRotateSpeedCurve"];
        var fields = typeof(CameraData).GetFields().Where(f => f.FieldType == typeof(AnimationCurve)).Select(f => f.Name);
        Assert.Equal(names, fields);
        var data = new GameObject("rig").AddComponent<CameraData>();
        Assert.Equal([(0f, 1f)], data.shakeScaleCurve.keys.Select(k => (k.time, k.value)));
    }
}
