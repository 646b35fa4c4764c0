using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Assets;
using Engine.Graphics;
using Game.Tests.Core;
using TQ.SceneLoad;

namespace Game.Tests.SceneLoad;

public sealed class SceneFadeTests : FrameworkFixture
{
    const float Dt = 0.1f;
    readonly Material _template = new("ZR/Standard/SimplePBR", "roof");
    readonly SceneObjectGroup _group;
    readonly SceneFadeEvent _fade;

    public SceneFadeTests()
    {
        _template.SetColor("_Color", new Color(0.8f, 0.2f, 0.1f, 1));
        new GameObject("groups").AddComponent<SceneObjectGroupManager>();
        _group = new GameObject("roof group").AddComponent<SceneObjectGroup>();
        _group.groupKey = "house1_roof";
        _fade = new GameObject("inside").AddComponent<SceneFadeEvent>();
        _fade.referenceObjectGroupKey = "house1_roof";
        Engine.Step(1, Dt);
    }

    /// <summary>A roof tile: a renderer on the instance and one on a child, both with the shared template.</summary>
    GameObject Tile(string name)
    {
        var go = new GameObject(name);
        go.AddComponent<MeshFilter>();
        go.AddComponent<MeshRenderer>().sharedMaterial = _template;
        var child = new GameObject(name + " ridge");
        child.transform.SetParent(go.transform, false);
        child.AddComponent<MeshFilter>();
        child.AddComponent<MeshRenderer>().sharedMaterial = _template;
        return go;
    }

    SceneObject Member(GameObject? instance)
    {
        var obj = new SceneObject(new SceneInfo(default, "1", Vector3.Zero, default, Vector3.One, _group.sceneObjectList.Count + 1));
        obj.RegisitOnLoaded(_group.OnObjectLoaded);
        obj.RegisitOnReleased(_group.OnReleaseObject);
        _group.sceneObjectList.Add(obj);
        obj.LoadObj = instance;
        return obj;
    }

    static float Alpha(GameObject go) => ((Material)go.GetComponent<MeshRenderer>()!.sharedMaterial!).GetColor("_Color").a;

    List<float> Run(int frames, GameObject tile)
    {
        var alphas = new List<float>();
        for (int i = 0; i < frames; i++)
        {
            Engine.Step(1, Dt);
            alphas.Add(MathF.Round(Alpha(tile), 2));
        }
        return alphas;
    }

    [Fact]
    public void Entering_FadesTheGroupOutInOneSecond_AndLeavingHalfwayFadesItBackFromHalf()
    {
        var tile = Tile("tile");
        Member(tile);
        _fade.OnObjectEnter(tile.transform);
        Assert.Equal([0.9f, 0.8f, 0.7f, 0.6f, 0.5f], Run(5, tile));
        Assert.True(tile.activeSelf);
        _fade.OnObjectLeave(tile.transform);
        Assert.Equal([0.6f, 0.7f, 0.8f, 0.9f, 1f, 1f], Run(6, tile));
        Assert.False(_fade.Sampling);

        _fade.OnObjectEnter(tile.transform);
        Run(10, tile);
        Assert.Equal(0, Alpha(tile));
        Assert.False(tile.activeSelf);
        Assert.False(_fade.Sampling);
    }

    [Fact]
    public void AFinishedFade_IgnoresLaterFrames()
    {
        var tile = Tile("tile");
        Member(tile);
        _fade.OnObjectEnter(tile.transform);
        Run(12, tile);
        var material = (Material)tile.GetComponent<MeshRenderer>()!.sharedMaterial!;
        material.SetColor("_Color", new Color(0.8f, 0.2f, 0.1f, 0.42f));
        Run(5, tile);
        Assert.Equal(0.42f, Alpha(tile));
        Assert.Equal(1f, _fade.Timer);
    }

    [Fact]
    public void OnlyTheRenderersOwnMaterialCopiesChange_WithTheFadesBlendAndQueue()
    {
        var tile = Tile("tile");
        var bystander = Tile("other house");
        Member(tile);
        _fade.OnObjectEnter(tile.transform);
        Run(3, tile);
        var own = (Material)tile.GetComponent<MeshRenderer>()!.sharedMaterial!;
        Assert.NotSame(_template, own);
        Assert.Equal((5f, 10f, 3000), (own.GetFloat("_SrcBlend"), own.GetFloat("_DstBlend"), own.renderQueue));
        Assert.Equal(new Color(0.8f, 0.2f, 0.1f, 0.7f), own.GetColor("_Color"));
        var ridge = (Material)tile.transform.GetChild(0).GetComponent<MeshRenderer>()!.sharedMaterial!;
        Assert.Equal(0.7f, ridge.GetColor("_Color").a, 4);
        Assert.Equal(2, Assert.Single(_fade.FadeObjects).mats.Count);
        Assert.Same(_template, bystander.GetComponent<MeshRenderer>()!.sharedMaterial);
        Assert.Equal(1, _template.GetColor("_Color").a);
    }

    [Fact]
    public void APlacementShownAfterTheEntry_IsFadedFromThen_AndTheGroupKeepsItsOwnNotices()
    {
        var notices = new List<string>();
        _group.RegistOnObjectLoaded((g, o) => notices.Add("loaded"));
        _group.RegistOnReleaseObject((g, o) => notices.Add("released"));
        var late = Member(null);
        var tile = Tile("tile");
        _fade.OnObjectEnter(tile.transform);
        Run(4, tile);
        late.LoadObj = tile;
        Assert.Equal(0.6f, Alpha(tile), 4);
        Run(2, tile);
        Assert.Equal(0.4f, Alpha(tile), 4);
        late.OnHide();
        Assert.Equal(["loaded", "released"], notices);
    }

    [Fact]
    public void TheClipSpeedIsSetOnTheFirstFrame_AndTheLightMapSettingOnWaking()
    {
        var mill = new GameObject("windmill");
        var animation = mill.AddComponent<Engine.Animation.Animation>();
        animation.AddClip(new AnimationClip("spin", 2, true, [], []), "spin");
        animation.AddClip(new AnimationClip("creak", 1, true, [], []), "creak");
        mill.AddComponent<SceneObjectAnimationControl>();
        Assert.All(animation.states, s => Assert.Equal(1, s.speed));
        Engine.Step(1, Dt);
        Assert.All(animation.states, s => Assert.Equal(0.2f, s.speed));

        var barn = new GameObject("barn");
        barn.SetActive(false);
        barn.AddComponent<MeshFilter>();
        var renderer = barn.AddComponent<MeshRenderer>();
        var copy = barn.AddComponent<CopyLightmapSetting>();
        copy.lightmapIndex = 2;
        copy.lightmapScaleOffset = new Vector4(0.5f, 0.5f, 0.25f, 0);
        barn.SetActive(true);
        Assert.Equal((2, new Vector4(0.5f, 0.5f, 0.25f, 0)), (renderer.lightmapIndex, renderer.lightmapScaleOffset));
    }
}
