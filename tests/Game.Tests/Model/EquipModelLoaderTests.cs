using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Assets;
using Engine.Graphics;
using TQ.Entites;
using TQ.FwGame;
using TQ.Utility;
using Framework;

namespace Game.Tests.Model;

/// <summary>
/// The equipment loader behind "CHANGE_EQUIPS_MODEL" on an avatar: hang points by state and riding, reloads and
/// empty slots, the logged faults, the twin of a "type" 1 entry, weapon animation and the fly-start routine.
/// </summary>
public sealed class EquipModelLoaderTests : AvatarFixture
{
    const string Hang = "hangData = { attachHp = 'HP_weapon_R', hangHp = 'HP_back', hangMountHp = 'HP_saddle' }";
    const string Sword = "{ modelId = 5001, primary = true, " + Hang + " }";

    MovableEntity Equipped(string equips)
    {
        var m = Avatared();
        Equip(m, equips);
        return m;
    }

    void Equip(MovableEntity m, string equips)
    {
        Lua($"send('CHANGE_EQUIPS_MODEL', {{ id = 101, {equips} }})");
        Settle(m.modelView!);
    }

    static EquipModelLoader Loader(MovableEntity m) => m.modelView!.equipsModel!;

    [Fact]
    public void APrimaryWeapon_RestsAtItsHangDataBones_IsDrawnToTheAttachBone_AndRidingUsesTheMountPoints()
    {
        var m = Equipped(Sword);
        var loader = Loader(m);
        var sword = loader.GetEquipWeaponObj(0)!;
        Assert.Equal("HP_back", sword.transform.parent!.name);
        loader.ChangeEquipState(0, true);
        Assert.Equal("HP_weapon_R", sword.transform.parent!.name);
        // The sword's own "HP_weapon_R" mark gives its offset at that point.
        Assert.Equal(new Vector3(0, 0.1f, 0), sword.transform.localPosition);

        Lua("actor.isRide = true");
        loader.ChangeEquipState(0, false);
        Assert.True(Logged.Has(LogType.Error, "Bone HP_saddle not found!,equipId:0,modelId:5001"));
        Assert.False(sword.activeSelf);
        // A point its hangData does not name hides the model there, without a bone to look for.
        loader.ChangeEquipState(0, true);
        Assert.False(sword.activeSelf);
        Assert.False(Logged.Has(LogType.Error, "Bone  not found"));
    }

    [Theory]
    [InlineData(5001, 2, 0, 1, 0)]   // the level's material, found by the blade's own material name "5001_0"
    [InlineData(5001, 1, 1, 0, 0)]   // no level 1: level 0
    [InlineData(5002, 2, 0, 0, 1)]   // no enhancement material at all: the blade keeps what it wears ("plain")
    public void AnEquippedWeapon_WearsItsLevelMaterial_ByItsOwnMaterialName_OrKeepsItsOwn(int modelId, int level, float r, float g, float b)
    {
        var m = Avatared();
        Equip(m, $"{{ modelId = {modelId}, primary = true, intensifyLv = {level}, {Hang} }}");
        var blade = Loader(m).GetEquipWeaponObj(0)!.GetComponentInChildren<MeshRenderer>()!;
        var material = Assert.IsType<Material>(Assert.Single(blade.sharedMaterials));
        Assert.Equal(new Color(r, g, b, 1), material.GetColor("_Color"));
    }

    [Fact]
    public void TheSameIds_ReloadNothing_AndIdZeroEmptiesItsSlot()
    {
        var m = Equipped(Sword);
        var loader = Loader(m);
        var sword = loader.GetEquipWeaponObj(0);
        Equip(m, Sword);
        Assert.Same(sword, loader.GetEquipWeaponObj(0));
        Equip(m, "{ modelId = 0 }");
        Assert.Null(loader.GetEquipWeaponObj(0));
    }

    [Theory]
    [InlineData("{}, {}, {}, {}, {}, " + Sword, "Equips not initialized!")]
    [InlineData("7, " + Sword, "Equip luaTable null!")]
    public void BadEntries_AreLoggedAndTheRestLoads(string equips, string message)
    {
        var m = Equipped(equips);
        Assert.True(Logged.Has(LogType.Error, message));
        Assert.True(Logged.Has(LogType.Error, "EquipModelLoader"));
        if (message.StartsWith("Equip luaTable", StringComparison.Ordinal)) Assert.NotNull(Loader(m).GetEquipWeaponObj(1));
    }

    [Fact]
    public void InCombatFalse_LeavesEarlierStates()
    {
        var m = Equipped("inCombat = true, " + Sword);
        var loader = Loader(m);
        Assert.Equal([true, true], loader.equipStates.Take(2));
        Equip(m, "inCombat = false, " + Sword);
        Assert.Equal([true, true], loader.equipStates.Take(2));
        Assert.Equal("HP_weapon_R", loader.GetEquipWeaponObj(0)!.transform.parent!.name);
    }

    [Fact]
    public void ATypeOneEntry_LoadsItsTwinAsItsOwnTask_AndDestroyTakesBoth()
    {
        var m = Equipped("{ modelId = 5001, primary = true, hangData = { type = 1, attachHp = 'HP_weapon_R', hangHp = 'HP_back', attachHp1 = 'HP_weapon_L', hangHp1 = 'HP_back_L' } }");
        var loader = Loader(m);
        var twin = loader.equipModels[0]!.second!;
        Assert.NotNull(twin.modelObj);
        Assert.Equal(("HP_weapon_L", "HP_back_L"), (twin.hpActive, twin.hpInactive));
        Assert.True(Logged.Has(LogType.Error, "Bone HP_back_L not found!,equipId:0,modelId:5001"));
        loader.SetEquipVisible(0, false);
        loader.DestroyAllModel();
        Assert.Null(twin.modelObj);
        Assert.Null(loader.GetEquipWeaponObj(0));
    }

    [Fact]
    public void PlayWeaponSkillAnim_PlaysOnTheSkillLayerFromTheGivenTime()
    {
        var m = Equipped(Sword);
        var loader = Loader(m);
        var animator = loader.GetEquipWeaponObj(0)!.GetComponent<Animator>()!;
        animator.runtimeAnimatorController = ResourceManager.LoadAsset("item/5001/ani/5001_ani.controller", typeof(AnimatorController)).asset as AnimatorController;
        loader.equipModels[0]!.weaponAnimator = animator;
        Assert.True(loader.JudgeHaveWeaponAnimator());
        m.modelView!.PlayWeaponSkillAnim("slash", 0.25f, 2, 0);
        Frames();
        var state = animator.GetCurrentAnimatorStateInfo(animator.GetLayerIndex("SkillLayer"));
        Assert.True(state.IsName("slash"));
        Assert.Equal(2, animator.speed);
    }

    [Fact]
    public void FlyStart_HidesTheWing_WaitsThenSeatsTheSkeleton_ThenFreesMovement()
    {
        var m = Equipped(Sword);
        var loader = Loader(m);
        var skeleton = AvatarOf(m).physiqueModel!.modelObj!.transform;
        var wing = new GameObject("wing").transform;
        var bone = new GameObject("seat").transform;
        bone.position = new Vector3(0, 3, 0);
        loader.SetFlyStartAnim(m, skeleton, wing, bone, new Vector3(0, 0.5f, 0), new Vector3(0, 90, 0));
        Assert.Equal(new Vector3(0.001f), wing.localScale);
        Assert.True(loader.flyForbidMove);
        Frames(50, 0.016f);
        Assert.NotSame(bone, skeleton.parent);
        Frames(10, 0.016f);
        Assert.Equal(Vector3.One, wing.localScale);
        Assert.Same(bone, skeleton.parent);
        Assert.Equal(new Vector3(0, 0.5f, 0), skeleton.localPosition);
        Assert.Equal(90, skeleton.localEulerAngles.Y, 2);
        Assert.True(loader.flyForbidMove);
        Frames(30, 0.016f);
        Assert.False(loader.flyForbidMove);
    }
}
