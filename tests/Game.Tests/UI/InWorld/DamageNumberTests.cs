using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Assets;
using Engine.UI;
using TQ.Panel;

namespace Game.Tests.UI.InWorld;

/// <summary>
/// Damage numbers placed through the world-to-UI matrix (here (x, y, z, z): a point's depth is its z), their texts,
/// lifetimes and the animated child's factors, and the collision push between numbers of one attacker and target.
/// </summary>
public sealed class DamageNumberTests : InWorldFixture
{
    public DamageNumberTests() => UI.worldToUIMatrix = DepthMatrix;

    DamageNumberItem Item(AnimationClip? clip = null)
    {
        var go = new GameObject("number");
        var anim = new GameObject("Anim").transform;
        anim.SetParent(go.transform, false);
        RectTransform.Create("Text", anim).gameObject.AddComponent<Text>();
        if (clip is not null) go.AddComponent<Animation>().clip = clip;
        var item = go.AddComponent<DamageNumberItem>();
        item.animTrans = anim;
        return item;
    }

    float PlayAt(DamageNumberItem item, string fields) => item.Play(Table(fields));

    static string Hit(long source, long target, bool collision = true, float animAdjust = 1) =>
        $"posX = 0, posY = 0, posZ = 10, damageStr = '1', collision = {(collision ? "true" : "false")}, sourceId = {source}, targetId = {target}, animAdjust = {animAdjust}";

    [Theory]
    [InlineData(new[] { 0.3f, 0.3f }, new[] { 100f, 50f, 0f })]
    [InlineData(new[] { 0.6f }, new[] { 0f, 0f })]
    [InlineData(new[] { 0.2f, 0.7f }, new[] { 50f, 0f, 0f })]
    public void ANewNumber_PushesTheChainOfCloseEarlierNumbersUp(float[] gaps, float[] pushed)
    {
        var items = new List<DamageNumberItem> { Item() };
        PlayAt(items[0], Hit(1, 9));
        foreach (var gap in gaps)
        {
            Engine.Step(1, gap);
            items.Add(Item());
            PlayAt(items[^1], Hit(1, 9));
        }
        Assert.Equal(pushed, items.Select(i => i.offset.Y));
        Assert.All(items, i => Assert.Equal(0, i.offset.X));
    }

    [Theory]
    [InlineData(1.0f, 1.5f, true)]    // exactly the collision time apart
    [InlineData(1.0f, 1.6f, false)]
    [InlineData(1.5f, 1.0f, false)]   // the "new" one is older
    [InlineData(1.0f, 1.0f, true)]
    public void NeedCollision_HoldsUpToTheCollisionTime_ForAnOlderNumber(float old, float added, bool needed)
    {
        var (a, b) = (Item(), Item());
        a.playStartTime = old;
        b.playStartTime = added;
        Assert.Equal(needed, DamageNumberManager.NeedCollision(b, a));
        Assert.False(DamageNumberManager.NeedCollision(a, a));
    }

    [Fact]
    public void OtherAttackers_AndNumbersWithoutCollision_NeitherPushNorArePushed()
    {
        var (first, plain, other, last) = (Item(), Item(), Item(), Item());
        PlayAt(first, Hit(1, 9));
        Engine.Step(1, 0.1f);
        PlayAt(plain, Hit(1, 9, collision: false));
        Engine.Step(1, 0.1f);
        PlayAt(other, Hit(2, 9));
        Engine.Step(1, 0.1f);
        PlayAt(last, Hit(1, 9));
        Assert.Equal([50f, 0f, 0f, 0f], new[] { first, plain, other, last }.Select(i => i.offset.Y));
        Assert.Single(DamageNumberManager.container!.items[2][9]);
    }

    [Fact]
    public void TheLocalPlayersConfiguration_IsReadOnce_AndPushesSidewaysByAnimAdjust()
    {
        LocalPlayer(Vector3.Zero, "getDamageNumberConfig = function(self) return { collisionX = 20 } end");
        var (mirrored, next) = (Item(), Item());
        PlayAt(mirrored, Hit(1, 9, animAdjust: -1));
        Lua.DoString("EntityMainPlayer.p.proxy.getDamageNumberConfig = function() return { collisionY = 0 } end");
        Engine.Step(1, 0.1f);
        PlayAt(next, Hit(1, 9));
        Assert.Equal(new Vector3(-20, 50, 0), mirrored.offset);
        Assert.Equal((0.5f, 20, 50), (DamageNumberManager.collisionTime, DamageNumberManager.collisionX, DamageNumberManager.collisionY));
    }

    [Fact]
    public void ClearItem_LeavesTheGroup_AndEmptyGroupsGo()
    {
        var (a, b) = (Item(), Item());
        PlayAt(a, Hit(1, 9));
        PlayAt(b, Hit(1, 9));
        a.ClearItem();
        Assert.Equal([b], DamageNumberManager.container!.items[1][9]);
        b.ClearItem();
        Assert.Empty(DamageNumberManager.container.items);
        Assert.Null(b.tableInfo);
    }

    [Fact]
    public void Play_PlacesTheNumberOverItsPoint_WithItsOffsetAndText_AndAnswersTheClipsLength()
    {
        var clip = new AnimationClip("pop", 1.25f, false, [new AnimationCurveData("Anim", "position", "linear", [0, 1.25f], [0, 0, 0, 0, 40, 0])], []);
        var item = Item(clip);
        float life = PlayAt(item, "posX = 4, posY = 2, posZ = 2, offset = Vector3(0, 10, 0), prefix = '-', damageStr = '128'");
        Assert.Equal(1.25f, life);
        Assert.Equal(new Vector3(2, 11, 0), item.transform.position);
        Assert.Equal("-128", item.text!.text);
        Assert.Equal(1f, PlayAt(Item(), "posX = 0, posY = 0, posZ = 1"));   // no clip: the default lifetime
    }

    [Fact]
    public void APointBehindTheCamera_AnswersZero_AndTheSharedDescriptionMissing_ClearsItsFlag()
    {
        var item = Item();
        Assert.Equal(0f, PlayAt(item, "posX = 0, posY = 0, posZ = -3"));
        DamageNumberItem.SetItemInfo(Table("posZ = 4, damageStr = '7'"));
        Assert.True(DamageNumberItem.luatableInfoInit);
        Assert.Equal(1f, item.Play());
        Assert.Equal("7", item.text!.text);
        item.ClearItem();
        Assert.Equal(1f, item.Play());   // the shared description survives a clear
        DamageNumberItem.SetItemInfo(null);
        Assert.Equal(0f, item.Play());
        Assert.False(DamageNumberItem.luatableInfoInit);
    }

    [Fact]
    public void SetFont_WithTheFontAlreadySet_LoadsNothing()
    {
        var item = Item();
        item.Init();
        item.text!.font = new GlyphAtlas("shown", File.ReadAllBytes(FontFile()));
        item.curFontPath = "Fonts/shown.ttf";
        int before = Log.Entries.Count;
        item.SetFont("Fonts/shown.ttf");
        item.SetFont("");
        Assert.Equal(before, Log.Entries.Count);
        item.SetFont("Fonts/missing.ttf");
        Assert.True(Log.Entries.Count > before);
        Assert.Equal("Fonts/shown.ttf", item.curFontPath);
    }

    static string FontFile() => Path.Combine(BootUiFixture.RepositoryRoot(), "content", "assets", "gui", "fonts", "main.otf");

    [Fact]
    public void GetScreenX_IsTheMatrixXOfThePoint_WhateverTheItemHolds()
    {
        var item = Item();
        Assert.Equal(6f, item.GetScreenX(6, 1, 3));
        PlayAt(item, "posX = 1, posY = 1, posZ = 2");
        Assert.Equal(6f, item.GetScreenX(6, 1, 3));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheFactors_ApplyToTheClipsValues_AndNeverCompound(bool clipDrivesScale)
    {
        var curves = new List<AnimationCurveData> { new("Anim", "position", "linear", [0, 2], [10, 20, 0, 10, 20, 0]) };
        if (clipDrivesScale) curves.Add(new("Anim", "scale", "linear", [0, 2], [2, 2, 2, 2, 2, 2]));
        var item = Item(new AnimationClip("pop", 2, false, curves, []));
        item.SetScale(1.5f);
        PlayAt(item, "posZ = 5, animAdjust = -1, adjustActive = true, adjustXAmount = 1, adjustYAmount = 2");
        Engine.Step(60);
        float template = clipDrivesScale ? 2 : 1;
        Assert.Equal(new Vector3(1.5f * template), item.animTrans!.localScale);
        Assert.Equal(new Vector3(-10, 40, 0), item.animTrans.localPosition);
    }

    [Fact]
    public void AWarmFrameStep_AllocatesNothing()
    {
        var item = Item();
        item.SetScale(1.2f);
        PlayAt(item, "posX = 1, posY = 1, posZ = 5, animAdjust = -1, adjustActive = true, collision = true");
        item.UpdateItem();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) item.UpdateItem();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
