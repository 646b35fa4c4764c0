using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Graphics;
using Engine.Rendering;
using TQ.Render.Scene;

namespace Game.Tests.Render.Scene;

/// <summary>The instanced props: their sphere tables, the visible and shadow-only sets, render queues, shadow tags and the deletion list.</summary>
public sealed class InstanceObjSystemTests
{
    sealed class Scene : IDisposable
    {
        public readonly TestEngine engine = new();
        public readonly Camera main, culling, shadow;

        public Scene()
        {
            var go = new GameObject("Main Camera") { tag = "MainCamera" };
            main = go.AddComponent<Camera>();
            culling = Child(go, InstanceObjSystem.CullingCameraName);
            shadow = Child(go, InstanceObjSystem.ShadowCullingCameraName);
        }

        static Camera Child(GameObject parent, string name)
        {
            var go = new GameObject(name);
            go.transform.SetParent(parent.transform, false);
            var c = go.AddComponent<Camera>();
            c.farClipPlane = 100;
            return c;
        }

        public InstanceObjSystem System(InstanceObjInfo info)
        {
            var s = new GameObject("props").AddComponent<InstanceObjSystem>();
            s.info = info;
            return s;
        }

        public void Dispose() => engine.Dispose();
    }

    static InstanceObjData Category(int count, float z = 10, float radius = 0.5f, bool alphaTest = false, string name = "rock")
    {
        var material = new Material("ZR/InstancedProp", name);
        if (alphaTest) material.EnableKeyword("ALPHA_TEST_ON");
        var d = new InstanceObjData
        {
            objCount = count, objMesh = BuiltInMesh.Cube, objMaterial = material,
            objMatrix = new Matrix4x4[count], objLightmapUV = new Vector4[count], objWind = new float[count], objWorldBounds = new Vector4[count],
        };
        for (int i = 0; i < count; i++)
        {
            var p = new Vector3(i * 0.001f, 0, z);
            d.objMatrix[i] = Matrix4x4.CreateTranslation(p);
            d.objLightmapUV[i] = new Vector4(1, 1, i, 0);
            d.objWind[i] = MathF.Sin(0.1f * p.X);
            d.objWorldBounds[i] = new Vector4(p, radius);
        }
        return d;
    }

    static InstanceObjInfo Info(params InstanceObjData[] categories) => new() { objDatas = [.. categories] };

    [Fact]
    public void SpheresAreTestedAtOnePointOneTheirRadius_InCategoryThenInstanceOrder()
    {
        using var s = new Scene();
        var system = s.System(Info(Category(2, radius: 2), Category(3, radius: 1)));
        s.engine.Step();
        Assert.Equal(5, system.boundCount);
        Assert.Equal(2.2f, system.boundingSpheres[0].radius, 5);
        Assert.Equal(1.1f, system.boundingSpheres[4].radius, 5);
        Assert.Equal(new InsObjID(1, 2), system.insObjIDs[4]);
    }

    [Fact]
    public void SeenByBoth_IsDrawnOnceInTheVisibleSet_AndLosingTheMainCameraMovesItToShadowOnly_DrawnIntoShadowsAlone()
    {
        using var s = new Scene();
        var system = s.System(Info(Category(3)));
        s.engine.Step(3);
        Assert.Equal(3, system.VisibleCount(0));
        Assert.Equal(0, system.ShadowOnlyCount(0));
        var draws = ImmediateDraws.current;
        Assert.Single(draws);
        Assert.Equal(3, draws[0].count);
        Assert.Equal(25, s.culling.fieldOfView);

        s.culling.transform.localEulerAngles = new Vector3(0, 180, 0);
        s.engine.Step(2);
        Assert.Equal(0, system.VisibleCount(0));
        Assert.Equal(3, system.ShadowOnlyCount(0));
        var shadowOnly = Assert.Single(ImmediateDraws.current);
        Assert.True(shadowOnly.shadowsOnly && shadowOnly.castShadows);
        Assert.Equal(3, shadowOnly.count);

        s.shadow.transform.localEulerAngles = new Vector3(0, 180, 0);
        s.engine.Step(2);
        Assert.Equal(0, system.ShadowOnlyCount(0));
        Assert.Empty(ImmediateDraws.current);
    }

    [Fact]
    public void Queues_OpaqueCountFromTwentyOneHundred_AlphaTestedFromTwentyFourHundred_AcrossFrames()
    {
        using var s = new Scene();
        var late = Category(1, z: -10);
        var system = s.System(Info(Category(1), Category(1), Category(1, alphaTest: true), late));
        s.engine.Step(2);
        var d = system.info!.objDatas;
        Assert.Equal([2100, 2101, 2400], Enumerable.Range(0, 3).Select(c => system.ChangeMaterial(c, d[c]).renderQueue));
        Assert.EndsWith("_INSTANCE", system.ChangeMaterial(0, d[0]).name);
        Assert.True(system.ChangeMaterial(0, d[0]).IsKeywordEnabled("LIGHTMAP_ON"));
        // A category first seen in a later frame goes on counting: no second 2100.
        s.main.transform.eulerAngles = new Vector3(0, 180, 0);
        s.engine.Step(2);
        Assert.Equal(1, system.VisibleCount(3));
        Assert.Equal(2102, system.ChangeMaterial(3, d[3]).renderQueue);
    }

    [Theory]
    [InlineData(false, 1999)]
    [InlineData(true, 2400)]
    public void FirstRenderIndex_Gives1999_OnlyToAnOpaqueCategory(bool alphaTest, int queue)
    {
        using var s = new Scene();
        var system = s.System(Info(Category(1, alphaTest: alphaTest)));
        system.FirstRenderIndex = 0;
        s.engine.Step(2);
        Assert.Equal(queue, system.ChangeMaterial(0, system.info!.objDatas[0]).renderQueue);
    }

    [Fact]
    public void NoShadowGroupIndex_TagsItsEntriesOnly()
    {
        using var s = new Scene();
        var system = s.System(Info(Enumerable.Range(0, 9).Select(_ => Category(1)).ToArray()));
        system.noShadowGroupIndex = [3, 7];
        s.engine.Step(2);
        Assert.Equal([3, 7], Enumerable.Range(0, 9).Where(system.IsNoShadow));
        Assert.Equal("NoShadow", system.ChangeMaterial(7, system.info!.objDatas[7]).GetTag("RenderType"));
        Assert.Equal("", system.ChangeMaterial(5, system.info.objDatas[5]).GetTag("RenderType"));
    }

    [Fact]
    public void DeleteList_LastGoesTwoFramesAfterStart_FirstElevenFramesAfter()
    {
        using var s = new Scene();
        var objects = Enumerable.Range(0, 10).Select(i => new GameObject("source " + i)).ToList();
        var system = s.System(Info(Category(1)));
        system.deleteOnPlayList = [.. objects];
        s.engine.Step();                                   // the start frame
        s.engine.Step();
        Assert.True(objects[9].IsAlive());
        s.engine.Step();                                   // two frames after start
        Assert.False(objects[9].IsAlive());
        Assert.True(objects[8].IsAlive());
        s.engine.Step(8);                                  // ten frames after start
        Assert.True(objects[0].IsAlive());
        s.engine.Step();
        Assert.False(objects[0].IsAlive());
        Assert.Equal(0, system.deleteNum);
    }

    [Fact]
    public void MoreThanTwoThousandInstances_AndASecondSystem_KeepTheirOwnTables()
    {
        using var s = new Scene();
        var big = s.System(Info(Category(1500), Category(1000, z: 12)));
        s.engine.Step(2);
        var small = s.System(Info(Category(5, z: 20, radius: 3)));
        s.engine.Step(2);
        Assert.Equal(2500, big.boundCount);
        Assert.Equal(0.55f, big.boundingSpheres[0].radius, 5);
        Assert.Equal(new InsObjID(1, 999), big.insObjIDs[2499]);
        Assert.Equal(1500, big.VisibleCount(0));
        Assert.Equal(1000, big.VisibleCount(1));
        Assert.Equal(5, small.VisibleCount(0));
        Assert.Equal(3, ImmediateDraws.current.Count);
    }
}
