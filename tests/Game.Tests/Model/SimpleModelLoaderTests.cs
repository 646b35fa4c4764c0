using Engine;
using Engine.Assets;
using Engine.Graphics;
using TQ.Entites;
using TQ.FwGame;

namespace Game.Tests.Model;

/// <summary>
/// The simple-model loader behind "MODEL_CHANGED": the numbered and shadow materials a monster wears, item and
/// interface templates, the skip of a model already shown, the death dissolve and extra materials.
/// </summary>
public sealed class SimpleModelLoaderTests : ModelFixture
{
    MovableEntity Loaded(string fields, long id = 101)
    {
        var m = Monster(id);
        Lua($"send('MODEL_CHANGED', {{ id = {id}, {fields} }})");
        Settle(m.modelView!);
        return m;
    }

    static SimpleModelLoader Loader(MovableEntity m) => m.modelView!.simpleModel!;

    static string Names(Renderer r) => string.Join(",", r.sharedMaterials.Select(x => (x as Material)?.name ?? "-"));

    [Theory]
    [InlineData("modelId = 30001", "30001_mat_1,def_shadow")]
    [InlineData("modelId = 30001, material = { 1, 2 }", "30001_mat_1,30001_mat_2,def_shadow")]
    [InlineData("modelId = 35001", "35001_mat_1,def_shadow")]
    [InlineData("modelId = 39999", "-,def_shadow")]
    [InlineData("modelId = 30001, limitShader = true", "30001_mat_1_low,def_shadow")]
    [InlineData("modelId = 30001, isSceneHaveHigh = true", "30001_mat_1,def_shadow2")]
    [InlineData("modelId = 30001, hasShadow = false", "30001_mat_1")]
    [InlineData("modelId = 20001, isNpc = true", "def_shadow")]
    [InlineData("modelId = 20001", "")]
    public void AMonstersOneRenderer_WearsItsNumberedMaterials_ThenTheShadow(string fields, string materials)
    {
        var m = Loaded(fields);
        var r = Assert.Single(Loader(m).renderers);
        Assert.Equal(materials, Names(r));
    }

    [Fact]
    public void AUIMonster_WearsNoShadow()
    {
        var m = Loaded("modelId = 30001, isUI = true");
        var r = Assert.Single(Loader(m).renderers);
        Assert.Single(r.sharedMaterials);
        Assert.NotEqual("def_shadow", (r.sharedMaterial as Material)?.name);
    }

    [Fact]
    public void AMissingNumberedMaterial_IsLoggedAndLeavesItsSlotEmpty()
    {
        var m = Loaded("modelId = 30001, material = { 1, 3 }");
        Assert.Equal("30001_mat_1,-,def_shadow", Names(Loader(m).renderers[0]));
        Assert.True(Logged.Has(LogType.Error, "---材质加载失败---------Character/30001/materials/30001_Mat_3.mat"));
    }

    [Fact]
    public void AUIMonster_LosesTheShadowSlotItsTemplateWore()
    {
        var m = Loaded("modelId = 36001, isUI = true");
        Assert.Equal(2, Loader(m).renderers.Count);
        foreach (var r in Loader(m).renderers)
            Assert.DoesNotContain(r.sharedMaterials, x => (x as Material)?.name == "def_shadow");
        Assert.All(Loader(m).renderers, r => Assert.Single(r.sharedMaterials));
    }

    [Theory]
    [InlineData(0, 8)]
    [InlineData(1, 2)]
    [InlineData(2, 2)]
    public void UIModels_TakeTheirSortingOrder_AndEquipmentEffectsCompareAlwaysOnlyForScrollLayerZero(int scrollLayer, float comparison)
    {
        var m = Loaded($"modelId = 30001, isUI = true, scrollLayer = {scrollLayer}, sortingOrder = 300");
        var loader = Loader(m);
        var glow = Assert.Single(loader.allRenderers);
        Assert.Equal(comparison, ((Material)glow.sharedMaterial!).GetFloat("_StencilComp"));
        Assert.Equal([300, 300], loader.renderers.Concat(loader.allRenderers).Select(r => r.sortingOrder));
    }

    [Fact]
    public void AUIModelQueuedOnTheLoader_TakesTheDefaultSortingOrder()
    {
        var m = Monster(101);
        Loader(m).OnModelChanged(30001, 0, null, true, true, null, 0, 0, null, 0, false, 0, 0, true, false, false, false, false);
        Settle(m.modelView!);
        Assert.Equal(201, Loader(m).renderers[0].sortingOrder);
    }

    [Theory]
    [InlineData(3005, true, false, 0, "", "3005", "Item/3005/prefabs/3005.prefab")]
    [InlineData(3005, true, true, 0, "", "3005_ui", "Item/3005/prefabs/3005_ui.prefab")]
    [InlineData(30001, false, true, 0, "", "30001_skeleton_ui", "character/30001/prefabs/30001_skeleton_ui.prefab")]
    [InlineData(30001, false, false, 0, "", "30001_skeleton", "character/30001/prefabs/30001_skeleton.prefab")]
    [InlineData(5, false, true, 1001, "arm", "1001_5_hand_ui", "character/1001/prefabs/1001_5_hand_ui.prefab")]
    [InlineData(5, false, false, 1001, "body", "5_skeleton", "character/1001/prefabs/5_skeleton.prefab")]
    public void LoadTask_NamesItsTemplate(int modelId, bool isItem, bool isUI, int physique, string key, string asset, string path)
    {
        var task = new SimpleModelLoader.SimpleModelLoadTask { modelId = modelId, isItem = isItem, isUI = isUI, physiqueId = physique, key = key };
        Assert.Equal((asset, path), (task.assetName, task.bundlePath));
    }

    [Fact]
    public void AnItemNotForTheUI_LoadsItsTemplate_AndSortsItsRenderersByMark()
    {
        var m = Loaded("modelId = 3005, isItem = true");
        var loader = Loader(m);
        Assert.Equal("3005", loader.GetSimpleObj()!.name);
        Assert.Equal(3005, m.GetModelID());
        Assert.Equal(["Blade"], loader.renderers.Select(r => r.name));
        Assert.Equal(["Glow"], loader.allRenderers.Select(r => r.name));
    }

    [Fact]
    public void TheShownModelAgain_IsSkippedAtTheHeadOfTheQueue_WhileItsControllerAndSkeletonNoticeStillRun()
    {
        var m = Loaded("modelId = 30001");
        var loader = Loader(m);
        var shown = loader.GetSimpleObj();
        var animator = shown!.GetComponent<Engine.Animation.Animator>()!;
        Assert.Equal("30001_ani", animator.runtimeAnimatorController?.name);
        int controllers = 0, skeletons = 0;
        loader.animatorLoader!.onAnimatorChanged = () => controllers++;
        m.modelView!.eventSkeletonLoaded += () => skeletons++;

        Lua("send('MODEL_CHANGED', { id = 101, modelId = 30001 })");
        Settle(m.modelView);

        Assert.Same(shown, loader.GetSimpleObj());
        Assert.Equal((1, 1), (controllers, skeletons));
    }

    [Fact]
    public void DeadEffect_BurnsTheOwnMaterials_AndDissolvesOverTwoSeconds_ThenStops()
    {
        var m = Loaded("modelId = 30001");
        Lua("actor.entity.modelView:ShowMonsterDeadEffect()");
        var r = Loader(m).renderers[0];
        var own = (Material)r.sharedMaterials[0]!;
        var shadow = (Material)r.sharedMaterials[1]!;
        Assert.True(own.IsKeywordEnabled(SimpleModelLoader.BurnKeyword));
        Assert.False(shadow.IsKeywordEnabled(SimpleModelLoader.BurnKeyword));
        Assert.False(((Material)ResourceMaterial("Character/30001/materials/30001_Mat_1.mat")).IsKeywordEnabled(SimpleModelLoader.BurnKeyword));

        Frames(10, 0.1f);
        Assert.Equal(0.5f, own.GetFloat("_Dissolve"), 3);
        Assert.True(Loader(m).isStartDissolve);
        Frames(10, 0.1f);
        Assert.Equal(1f, own.GetFloat("_Dissolve"), 3);
        Assert.Equal((false, 0f), (Loader(m).isStartDissolve, Loader(m).dissolve));
        Assert.False(shadow.floats.ContainsKey("_Dissolve"));
    }

    static Asset ResourceMaterial(string path) => Framework.ResourceManager.LoadAsset(path, typeof(Material)).asset!;

    [Fact]
    public void ExtraMaterial_IsAddedOnce_AndAMissingOneIsLoggedUnderTheLoader()
    {
        var m = Loaded("modelId = 30001");
        var r = Loader(m).renderers[0];
        m.AddOtherMat("Character/30001/materials/burning", 0);
        m.AddOtherMat("Character/30001/materials/burning", 0);
        Assert.Equal("30001_mat_1,def_shadow,burning", Names(r));

        m.AddOtherMat("Character/30001/materials/none", 0);
        Assert.True(Logged.Has(LogType.Error, "SimpleModelLoader: Material Character/30001/materials/none.mat not found!"));

        m.RemoveOtherMat("Character/30001/materials/burning", 0);
        Assert.Equal("30001_mat_1,def_shadow", Names(r));
    }

    [Fact]
    public void ExtraMaterialPathLeavingItsFolder_IsRefusedBeforeAnyLookUp()
    {
        var m = Loaded("modelId = 30001");
        m.AddOtherMat("../../shader/materials/Def_Shadow", 0);
        Assert.True(Logged.Has(LogType.Error, "asset path \"../../shader/materials/Def_Shadow.mat\" refused"));
        Assert.Equal("30001_mat_1,def_shadow", Names(Loader(m).renderers[0]));
    }

    [Fact]
    public void SkinEffect_IsRegisteredOnce_AndFollowsTheSkinnedRendererOfEachLoadedModel()
    {
        var m = Monster(101);
        var effect = new GameObject("effect").AddComponent<Xifengci_Lei>();
        effect.gameObject.SetActive(false);
        m.modelView!.RegisterXiFengCiLeiMesh(effect, false);
        m.modelView.RegisterXiFengCiLeiMesh(effect, false);
        Assert.Single(Loader(m).xifengci_Leis);
        Assert.Null(effect.skinnedMeshRenderer);

        Lua("send('MODEL_CHANGED', { id = 101, modelId = 35001 })");
        Settle(m.modelView);

        Assert.NotNull(effect.skinnedMeshRenderer);
        Assert.Same(Loader(m).skinnedMeshRenderer, effect.skinnedMeshRenderer);
        Assert.True(effect.gameObject.activeSelf);
    }
}
