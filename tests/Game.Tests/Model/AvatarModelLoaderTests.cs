using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Graphics;
using TQ.Entites;
using TQ.FwGame;
using TQ.Utility;
using Framework;

namespace Game.Tests.Model;

/// <summary>
/// The avatar loader behind "MODEL_CHANGED" with a "modelInfo": the order of its queue, re-binding of parts onto the
/// skeleton, reloads and removals, crowd mode, effects, eyeball, badge and extra materials.
/// </summary>
public sealed class AvatarModelLoaderTests : AvatarFixture
{
    static string Trace(TaskQueuedScheduler.Task record) => record.task switch
    {
        AvatarModelLoader.AvatarModelLoadTask { key: "HP_team_info" } => "badge",
        AvatarModelLoader.AvatarModelLoadTask t when t.effect is not null => t.assetName,
        AvatarModelLoader.AvatarModelLoadTask t => t.key,
        AssetLoadTask => "controller",
        PrefabLoadTask p => p.assetName,
        _ => "action",
    };

    [Fact]
    public void OneChange_QueuesSkeletonControllerPartsWithTheirEffectsShadowEyeballNoticeAndBadge()
    {
        var m = Monster(101);
        var loader = AvatarOf(m);
        loader.OnModelChanged(Lua("return { physique = 1001, body = 1, head = 1, arm = 1, leg = 1, foot = 1, eyeball = 1, hasGuild = true, effectEquipNow = { arm = 'fxA', body = 'fxA' } }") as NLua.LuaTable,
            null, false, false);
        Assert.Equal(["physique", "controller", "body", "fxA_body_1", "head", "arm", "fxA_arm_1", "fxA_arm_2", "leg", "foot", "shadow", "1001_1_eyeball", "action", "badge"],
            Waiting(loader.queue!).Select(Trace));
    }

    [Fact]
    public void AParts_IsACopyBoundToTheSkeletonsBones_AndFollowsThePosedSkeleton()
    {
        var m = Avatared();
        var loader = AvatarOf(m);
        var skeleton = loader.physiqueModel!.modelObj!.transform;
        var head = loader.GetHeadModelObj()!.GetComponent<SkinnedMeshRenderer>()!;
        Assert.Same(loader.transform, head.transform.parent);
        Assert.All(head.bones, b => Assert.True(b!.IsChildOf(skeleton)));
        int i = head.BoneIndex("Bip001 Head");
        var before = head.UpdateBoneMatrices()[i].Translation;
        skeleton.FindRecursive("Bip001 Head")!.localPosition += new Vector3(0.5f, 0, 0);
        var after = head.UpdateBoneMatrices()[i].Translation;
        Assert.Equal(0.5f, after.X - before.X, 3);
        Assert.NotNull(head.sharedMesh);
        Assert.NotNull(head.GetComponent<DisposeOnDestroy>());
    }

    [Fact]
    public void TheSameChangeAgain_ReloadsOnlyTheShadow_AndAPartOfIdZeroIsRemoved()
    {
        var m = Avatared();
        var loader = AvatarOf(m);
        var parts = AvatarModelLoader.PartKeys.ToDictionary(k => k, k => loader.GetModelObj(k));
        Change(m, Avatar);
        foreach (var key in new[] { "body", "head", "arm", "leg", "foot" }) Assert.Same(parts[key], loader.GetModelObj(key));
        Assert.NotSame(parts["shadow"], loader.GetModelObj("shadow"));

        Change(m, "physique = 1001, body = 1, head = 1, arm = 0, leg = 1, foot = 1");
        Assert.Null(loader.GetArmModelObj());
        Assert.True(parts["arm"]!.IsDestroyed || parts["arm"]!.transform.parent != loader.transform);
    }

    [Fact]
    public void AnotherArm_ReplacesTheShownOne()
    {
        var m = Avatared();
        var loader = AvatarOf(m);
        var first = loader.GetArmModelObj();
        Change(m, "physique = 1001, body = 1, head = 1, arm = 2, leg = 1, foot = 1");
        Assert.NotSame(first, loader.GetArmModelObj());
        Assert.Equal(2, ((AvatarModelLoader.AvatarModelLoadTask)loader.partModels["arm"]!).modelId);
    }

    [Fact]
    public void PartsStayHiddenWhileTheChangeLoads_AndAppearTogetherAtTheFinish()
    {
        var m = Monster(101);
        var loader = AvatarOf(m);
        Lua($"send('MODEL_CHANGED', {{ id = 101, modelInfo = {{ {Avatar} }} }})");
        for (int i = 0; i < 60 && loader.GetFootModelObj() is null; i++)
        {
            Frames();
            if (!m.modelView!.IsAllTaskFinished())
                foreach (var key in new[] { "body", "head", "arm" }) if (loader.GetModelObj(key) is { } shown) Assert.False(shown.activeSelf);
        }
        Settle(m.modelView!);
        Assert.All(new[] { "body", "head", "arm", "leg", "foot" }, k => Assert.True(loader.GetModelObj(k)!.activeSelf));
    }

    [Fact]
    public void CrowdMode_LaysDownTheFlatShadow_KeepsPartsWithIds_AndLoadsNoEffectsOrBadge()
    {
        var m = Avatared(Avatar + ", hasGuild = true");
        var loader = AvatarOf(m);
        Assert.NotNull(loader.UnionModelTask);
        var body = loader.GetBodyModelObj();
        Change(m, "physique = 1001, body = 1, head = 1, arm = 1, leg = 1, foot = 0, isInlimitPlayerNum = true, hasGuild = true, effectEquipNow = { arm = 'fxA' }");
        Assert.Null(loader.UnionModelTask);
        Assert.Same(body, loader.GetBodyModelObj());
        Assert.Null(loader.GetFootModelObj());
        var shadow = loader.GetModelObj("shadow")!;
        Assert.Equal("limit_shadow", ((AvatarModelLoader.AvatarModelLoadTask)loader.partModels["shadow"]!).assetName);
        Assert.Equal(90, shadow.transform.localEulerAngles.X, 2);
        Assert.Empty(loader.partModelsNew);
    }

    [Theory]
    [InlineData(99, 99, "fxA_arm_1,fxA_arm_2", "fxB_arm_1,fxB_arm_2")]
    [InlineData(1, 2, "fxA_arm_1,fxA_arm_2", "fxB_arm_3,fxB_arm_4")]
    [InlineData(2, 1, "fxA_arm_3,fxA_arm_4", "fxB_arm_1,fxB_arm_2")]
    public void AnEffectChange_DestroysTheOldModelsByTheirNames_AndHangsTheNewAtTheArmPoints(int school, int nextSchool, string old, string next)
    {
        var m = Avatared(Avatar + $", school = {school}, effectEquipNow = {{ arm = 'fxA' }}");
        var loader = AvatarOf(m);
        Assert.Equal(old, string.Join(",", loader.partModelsNew.Keys.Order()));
        var oldModels = loader.partModelsNew.Values.Select(t => t.modelObj!).ToList();
        Assert.Equal(["HP_Effect_arm_0", "HP_Effect_arm_1"], loader.partModelsNew.Values.OrderBy(t => t.assetName).Select(t => t.modelObj!.transform.parent!.name));

        Lua($"send('MODEL_CHANGED', {{ id = 101, modelInfo = {{ {Avatar}, school = {nextSchool}, effectEquipNow = {{ arm = 'fxB' }} }} }})");
        Assert.Empty(loader.partModelsNew);
        Assert.All(oldModels, o => Assert.True(o.IsDestroyed || o.transform.parent is null || !o.transform.IsChildOf(loader.transform)));
        Settle(m.modelView!);
        Assert.Equal(next, string.Join(",", loader.partModelsNew.Keys.Order()));
        Assert.Equal("fxB", loader.partModelsLevel["arm"]);
    }

    [Fact]
    public void AnEffectWithoutItsBone_IsLoggedUnderTheLoadersTag()
    {
        Avatared(Avatar + ", effectEquipNow = { leg = 'fxA' }");
        Assert.True(Logged.Has(LogType.Error, "Bone HP_Effect_leg_0 not found!"));
        Assert.True(Logged.Has(LogType.Error, "AvatarModelLoader"));
    }

    [Fact]
    public void TheEyeballHangsUnderTheHead_AndTheBadgeUnderTheTeamPoint_ThenLuaHears()
    {
        Lua("function Actor:onUnionModelLoaded() self.badge = (self.badge or 0) + 1 end");
        var m = Avatared(Avatar + ", eyeball = 1, hasGuild = true");
        var loader = AvatarOf(m);
        Assert.True(Under(loader.eyeballModel!.modelObj!.transform, "Bip001 Head"));
        var badge = loader.UnionModelTask!.modelObj!;
        Assert.Equal("unionObj", badge.name);
        Assert.True(Under(badge.transform, "HP_team_info"));
        Assert.Equal(1L, Lua("return actor.badge"));
    }

    [Fact]
    public void AnEntitysPart_WearsItsOwnCopyOfItsLevelMaterial_FoundByThePartsMaterialName_AlsoAfterAChangeInPlace()
    {
        var m = Avatared();
        var body = AvatarOf(m).GetBodyModelObj()!.GetComponent<SkinnedMeshRenderer>()!;
        var view = m.modelView!.GetComponent<CommonShaderView>()!;
        void AssertCopyOfLevelZero(string when)
        {
            Assert.True(view.TryGetMaterials(body, out var data), when);
            Assert.Equal("1001_1_0", data.oldMaterial!.name);
            Assert.Same(data.newMaterial, body.sharedMaterial);
            Assert.NotSame(data.oldMaterial, data.newMaterial);
        }
        AssertCopyOfLevelZero("dressed");
        // A level above 0 keeps the base slots at level 0: the level reaches only added materials.
        Change(m, Avatar + ", intensifyLvList = { body = 2 }");
        AssertCopyOfLevelZero("changed in place");
        Assert.Empty(Logged.Texts(LogType.Error));
    }

    [Fact]
    public void ExtraMaterials_AddOnce_NeverRemoveARenderersOnlyMaterial_AndRefuseUnknownPartTypes()
    {
        var m = Avatared();
        var loader = AvatarOf(m);
        var body = loader.GetBodyModelObj()!.GetComponent<SkinnedMeshRenderer>()!;
        int before = body.sharedMaterials.Length;
        loader.AddOtherMat("Shader/Materials/glow", 1);
        loader.AddOtherMat("Shader/Materials/glow", 1);
        Assert.Equal(before + 1, body.sharedMaterials.Length);
        loader.RemoveOtherMat("Shader/Materials/glow", 1);
        Assert.Equal(before, body.sharedMaterials.Length);

        body.sharedMaterials = [loader.GetOtherMaterials("body").FirstOrDefault() ?? ResourceManagerMaterial()];
        loader.AddOtherMat("Shader/Materials/glow", 1);
        body.sharedMaterials = [body.sharedMaterials[^1]];
        loader.RemoveOtherMat("Shader/Materials/glow", 1);
        Assert.Single(body.sharedMaterials);

        loader.AddOtherMat("Shader/Materials/glow", 7);
        Assert.True(Logged.Has(LogType.Error, "部位名字类型:7,没找到!"));
        loader.AddOtherMat("../outside/glow", 1);
        Assert.True(Logged.Has(LogType.Error, "refused"));
    }

    static Material ResourceManagerMaterial() => new("Char", "plain");

    [Fact]
    public void AFacialTable_ChangesTheHeadsBlendShapes_AndTheLookAtViewLooksFromTheHead()
    {
        var m = Avatared();
        var view = m.modelView!.CreateFacialView();
        Lua("send('CHANGE_FACIAL_INFO', { id = 101, morphs = { Smile = 60 } })");
        var face = AvatarOf(m).GetHeadModelObj()!.GetComponent<SkinnedMeshRenderer>()!;
        Assert.Same(face, view.faceRenderer);
        Assert.Equal([60f, 0f], [face.GetBlendShapeWeight(0), face.GetBlendShapeWeight(1)]);
        var look = m.modelView.lookAtView!;
        Assert.Equal("Bip001 Head", look.lookFrom!.name);
        Frames();
        Assert.Equal(1, look.lookAtLayer);
    }

    [Fact]
    public void APartsSpringChain_MovesOntoTheSkeletonsBoneOfItsName_SwitchedOff_UnderThePartsKeyOfTheAvatarsContainer()
    {
        var m = Avatared();
        var loader = AvatarOf(m);
        var container = loader.transform.GetComponent<DynamicBoneContainer>();
        Assert.Same(loader.boneContainer, container);
        var head = loader.physiqueModel!.modelObj!.transform.FindRecursive("Bip001 Head")!;
        var chain = Assert.IsType<DynamicBoneEx>(Assert.Single(container!.dbDic["head"]));
        Assert.Same(head, chain.transform);
        Assert.Same(head, chain.root);
        Assert.Equal((0.3f, 0.07f), (chain.stiffness, chain.radius));
        Assert.Equal(DynamicBoneEx.GetChildDynamicBonesCount(head), chain.DynamicBonesCount);
        // No camera has drawn the avatar: the container keeps its chains off.
        Assert.False(chain.enabled || container.mIsEnable);
        Assert.DoesNotContain("physique", container.dbDic.Keys);
    }
}
