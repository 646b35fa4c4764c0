using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Graphics;
using Engine.Physics;
using TQ.Render.Scene;

namespace Game.Tests.Render.Scene;

/// <summary>The bake of the instanced props: renderers on one shader grouped by material and mesh, their per-instance data, adding to a bake, the swap.</summary>
public sealed class InstanceObjBakeTests : IDisposable
{
    readonly TestEngine _engine = new();
    readonly CapturedLog _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _engine.Dispose();
    }

    static MeshRenderer Prop(Transform parent, string name, IMeshData mesh, Material material, Vector3 at, float scale = 1)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.position = at;
        go.transform.localScale = new Vector3(scale);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = material;
        return r;
    }

    [Fact]
    public void TheBake_GroupsTheShadersRenderersByMaterialAndMesh_InOrderOfFirstAppearance_WithEachInstancesData()
    {
        var root = new GameObject("scene props").transform;
        var rock = new Material("ZR/InstancedProp", "rock");
        var other = new Material("ZR/Standard/SimplePBR", "tile");
        var a = Prop(root, "a", BuiltInMesh.Cube, rock, new Vector3(3, 0, 0), 2);
        a.lightmapScaleOffset = new Vector4(0.5f, 0.5f, 0.25f, 0);
        Prop(root, "b", BuiltInMesh.Sphere, rock, new Vector3(-1, 0, 4));
        Prop(root, "c", BuiltInMesh.Cube, rock, new Vector3(5, 1, 2));
        Prop(root, "d", BuiltInMesh.Cube, other, new Vector3(7, 0, 0));
        var system = new GameObject("props").AddComponent<InstanceObjSystem>();
        system.root = root;
        system.shader = "ZR/InstancedProp";

        system.SaveAllInstancObjs();

        var cats = system.info!.objDatas;
        Assert.Equal(2, cats.Count);
        Assert.Equal((2, (IMeshData)BuiltInMesh.Cube, rock), (cats[0].objCount, cats[0].objMesh!, cats[0].objMaterial!));
        Assert.Equal((1, (IMeshData)BuiltInMesh.Sphere), (cats[1].objCount, cats[1].objMesh!));
        Assert.Equal(a.transform.localToWorldMatrix, cats[0].objMatrix[0]);
        Assert.Equal(new Vector4(0.5f, 0.5f, 0.25f, 0), cats[0].objLightmapUV[0]);
        Assert.Equal(new Vector4(1, 1, 0, 0), cats[0].objLightmapUV[1]);
        Assert.Equal(MathF.Sin(0.3f), cats[0].objWind[0], 5);
        Assert.Equal(MathF.Sin(0.5f), cats[0].objWind[1], 5);
        // A unit cube's sphere: half its diagonal, times the largest world scale, round its world centre.
        var bounds = cats[0].objWorldBounds[0];
        Assert.Equal(new Vector3(3, 0, 0), new Vector3(bounds.X, bounds.Y, bounds.Z));
        Assert.Equal(MathF.Sqrt(3), bounds.W, 4);
        Assert.Null(a.GetComponent<SphereCollider>());
    }

    [Fact]
    public void AddingToABake_GrowsTheCategoryOfTheSameMeshAndMaterial_KeepingItsInstancesFirst()
    {
        var root = new GameObject("scene props").transform;
        var rock = new Material("ZR/InstancedProp", "rock");
        Prop(root, "a", BuiltInMesh.Cube, rock, new Vector3(1, 0, 0));
        var system = new GameObject("props").AddComponent<InstanceObjSystem>();
        system.root = root;
        system.shader = "ZR/InstancedProp";
        system.SaveAllInstancObjs();
        var first = system.info!.objDatas[0];
        Assert.Same(first, system.FindExist(root.GetChild(0), rock));
        Assert.Null(system.FindExist(root.GetChild(0), new Material("ZR/InstancedProp", "rock")));

        root.GetChild(0).gameObject.SetActive(false);
        Prop(root, "b", BuiltInMesh.Cube, rock, new Vector3(2, 0, 0));
        system.addition = true;
        system.SaveAllInstancObjs();

        Assert.Single(system.info.objDatas);
        // Both renderers are collected again (inactive ones too): the category holds the first bake's and then both.
        Assert.Equal(3, first.objCount);
        Assert.Equal([1f, 1f, 2f], first.objMatrix.Select(m => m.M41));

        system.addition = false;
        system.SaveAllInstancObjs();
        Assert.NotSame(first, system.info.objDatas[0]);
        Assert.Equal(2, system.info.objDatas[0].objCount);
    }

    [Fact]
    public void WithoutAShader_TheRootsFirstRendererGivesIt_AndWithNeither_NothingChanges()
    {
        var root = new GameObject("scene props").transform;
        Prop(root, "a", BuiltInMesh.Cube, new Material("ZR/InstancedProp", "rock"), Vector3.Zero);
        var system = new GameObject("props").AddComponent<InstanceObjSystem>();
        system.root = root;
        system.SaveAllInstancObjs();
        Assert.Equal("ZR/InstancedProp", system.shader);
        Assert.True(_log.Has(LogType.Error, "Shader is Auto Find!"));
        Assert.Single(system.info!.objDatas);

        var empty = new GameObject("nothing").AddComponent<InstanceObjSystem>();
        empty.SaveAllInstancObjs();
        Assert.True(_log.Has(LogType.Error, "参数都是空的搞锤子啊"));
        Assert.Null(empty.info);
    }

    [Fact]
    public void ABake_WrittenAsTheBakedFile_ReadsBackAsItWas()
    {
        var root = new GameObject("scene props").transform;
        var bush = new Material("ZR/InstancedProp", "bush");
        bush.SetColor("_Color", new Color(0.25f, 0.5f, 0.18f));
        bush.EnableKeyword("ALPHA_TEST_ON");
        var p = Prop(root, "a", BuiltInMesh.Cube, bush, new Vector3(3, 0.5f, -2), 0.8f);
        p.transform.eulerAngles = new Vector3(0, 30, 0);
        Prop(root, "b", BuiltInMesh.Sphere, new Material("ZR/InstancedProp", "boulder"), new Vector3(-1, 0, 4));
        var system = new GameObject("props").AddComponent<InstanceObjSystem>();
        system.root = root;
        system.shader = "ZR/InstancedProp";
        system.SaveAllInstancObjs();

        var read = InstanceObjInfo.FromJson(system.info!.ToJson());

        Assert.Equal(["bush", "boulder"], read.objDatas.Select(d => d.objMaterial!.name));
        Assert.Equal(["Cube", "Sphere"], read.objDatas.Select(d => d.objMesh!.name));
        var (baked, back) = (system.info.objDatas[0], read.objDatas[0]);
        Assert.True(back.objMaterial!.IsKeywordEnabled("ALPHA_TEST_ON"));
        Assert.Equal(0.5f, back.objMaterial.GetColor("_Color").g, 3);
        Assert.Equal(baked.objWind[0], back.objWind[0], 3);
        Assert.Equal(baked.objWorldBounds[0].W, back.objWorldBounds[0].W, 3);
        Assert.True(Vector3.Distance(baked.objMatrix[0].Translation, back.objMatrix[0].Translation) < 1e-3f);
        Assert.Equal(baked.objMatrix[0].M13, back.objMatrix[0].M13, 3);
    }

    [Fact]
    public void ExChangeItem_SwapsTheTwoCategories_WhicheverWayRoundTheyAreNamed()
    {
        var system = new GameObject("props").AddComponent<InstanceObjSystem>();
        InstanceObjData[] cats = [new() { objCount = 1 }, new() { objCount = 2 }, new() { objCount = 3 }];
        system.info = new InstanceObjInfo { objDatas = [.. cats] };
        system.exChange = new Vector2Int(2, 0);
        system.ExChangeItem();
        Assert.Equal([3, 2, 1], system.info.objDatas.Select(d => d.objCount));
        Assert.True(_log.Has(LogType.Error, "Done!"));
    }
}
