/*
 * Exercises effect components that compute their visuals on the CPU: bursts of instances flying to
 * a cone's apex, the lightweight particle and transform players, and the billboard rotations. The
 * Burst and Lightweight helpers create an object inactive, configure it and then activate it,
 * because the components read their fields as they wake. Tests then either call Step on one
 * component for exact timing, or step the whole engine where delays, the shared burst registry or
 * draw calls matter. The engine and the captured log live for one test and are disposed with it.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Graphics;
using Engine.Rendering;
using Framework;
using Extended = Framework.Components.EffectXiFengCi;
using Gfx = Engine.Graphics.Graphics;

namespace Game.Tests.Effects.Components;

public sealed class ConeBurstAndLightweightTests : IDisposable
{
    readonly TestEngine _engine = new();
    readonly CapturedLog _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _engine.Dispose();
    }

    /// <summary>
    /// The defaults are set before configure runs, so a test can override them, and activation
    /// comes last because the instance arrays are sized from totalCount.
    /// </summary>
    static Extended Burst(Action<Extended> configure)
    {
        var go = new GameObject("burst");
        go.SetActive(false);
        var b = go.AddComponent<Extended>();
        b.mesh = new Engine.Assets.Mesh("blade");
        b.totalCount = 8;
        configure(b);
        go.SetActive(true);
        return b;
    }

    static List<float> Alphas(Extended b) => b.xifengciProperty.propertyAlpha;

    [Fact]
    public void Geometry_ApexOfRadiusTwoAtTwelveDegrees_AndACentreInstanceHasTheIdentity()
    {
        // The apex lies at radius / tan(angle) along Z: 2 / tan 12° ≈ 9.409.
        Assert.Equal(9.409f, XiFengCiMath.Apex(2, 12).Z, 3);
        // The rotation is returned with its scalar part first, so the identity is (1, 0, 0, 0),
        // whereas System.Numerics.Quaternion keeps W last.
        Assert.Equal(new Vector4(1, 0, 0, 0), XiFengCiMath.LookAt(Vector3.Zero, new Vector3(0, 0, 9.409f), Vector3.UnitZ));
    }

    [Fact]
    public void Release_NoneWithoutInitPerFrame_ElseFourARelease_AndSpeedCoversTheDistanceInTime()
    {
        // initPerFrame keeps its default here, so nothing is released: positions stay zero and the
        // alphas hold endAlpha.
        var idle = Burst(b => b.endAlpha = 0.25f);
        idle.Step(0.1f);
        Assert.All(idle.xifengciProperty.propertyPos, p => Assert.Equal(Vector4.Zero, p));
        Assert.All(Alphas(idle), a => Assert.Equal(0.25f, a));

        var b = Burst(b => { b.totalCount = 30; b.initPerFrame = 4; b.speed = 20; });
        int[] released = [4, 8, 12];
        foreach (int n in released)
        {
            b.Step(0.001f);
            Assert.Equal(n, b.propertyInfo.Count(i => i.isInited));
        }
        // The first instance has flown two steps of 1 ms; d / 20 seconds more bring it to the apex.
        float d = Vector3.Distance(b.propertyInfo[0].pos, b.piovtPoint);
        // Stops 0.01 seconds short of arrival, which is 0.2 units at speed 20. The next step
        // overshoots by the same time, and the position must still equal the apex exactly, so the
        // flight is clamped there.
        b.Step(d / 20 - 0.01f);
        Assert.False(b.propertyInfo[0].isFinished);
        b.Step(0.02f);
        Assert.True(b.propertyInfo[0].isFinished);
        Assert.Equal(b.piovtPoint, b.propertyInfo[0].pos);
    }

    [Theory]
    // stages as (delay, duration, end); first stage from the current alpha starts at the default start alpha
    [InlineData(true, 0.2f, 0.5f)]
    [InlineData(false, 0f, 0.5f)]
    public void Stages_RunInOrderAndHold_AndAFirstStageFromTheCurrentAlphaStartsFromTheDefault(bool fromCurrent, float firstStart, float end)
    {
        var b = Burst(b =>
        {
            // At speed 0.01 the instance moves about 0.011 units in the eleven steps, so the
            // flight hardly advances while the fades run.
            b.totalCount = 1; b.initPerFrame = 1; b.speed = 0.01f; b.isOpenFadeOut = true; b.defaultStartAlpha = 0.2f;
            b.matAlphaOutDatas.Add(new MatAlphaOutData { fadeStartTime = 0, fadeOutTime = 0.4f, startAlpha = 0, endAlpha = 1, isUseCurAlphaAsStartAlpha = fromCurrent });
            b.matAlphaOutDatas.Add(new MatAlphaOutData { fadeStartTime = 0.1f, fadeOutTime = 0, endAlpha = end });
            b.matAlphaOutDatas.Add(new MatAlphaOutData { fadeStartTime = 0, fadeOutTime = 0.2f, startAlpha = 1, endAlpha = 0 });
        });
        b.Step(0.1f); // release
        b.Step(0.1f);
        // A quarter of the 0.4 second fade has passed: from 0.2 that gives 0.2 + 0.8 × 0.25 = 0.4,
        // and from 0 it gives 0.25.
        Assert.Equal(firstStart + (1 - firstStart) * 0.25f, Alphas(b)[0], 3);
        for (int i = 0; i < 3; i++) b.Step(0.1f);
        Assert.Equal(1f, Alphas(b)[0], 3);
        b.Step(0.1f); // second stage: its delay
        b.Step(0.1f); // no duration: ends on its end alpha in the first update after the delay
        Assert.Equal(end, Alphas(b)[0], 3);
        // Four steps outlast the 0.2 seconds of the third stage, so this also checks that its end
        // alpha is held.
        for (int i = 0; i < 4; i++) b.Step(0.1f);
        Assert.Equal(0f, Alphas(b)[0], 3);
        // The index stays on the last of the three stages instead of running past the list.
        Assert.Equal(2, b.propertyInfo[0].curMatAlphaOutIndex);
    }

    [Fact]
    public void BasicVariant_ReleasesFromTheSecondUpdate_AndItsFadeCompounds()
    {
        // This class shares its short name with the aliased one from Framework.Components but is a
        // different type, so the Burst helper cannot build it.
        var go = new GameObject("basic");
        go.SetActive(false);
        var b = go.AddComponent<Framework.EffectXiFengCi>();
        b.mesh = new Engine.Assets.Mesh("blade");
        b.totalCount = 2; b.initPerFrame = 1; b.speed = 0.01f; b.isOpenFadeOut = true; b.fadeOutTime = 0.4f;
        go.SetActive(true);
        b.Step(0.1f);
        Assert.DoesNotContain(b.propertyInfo, i => i.isInited);
        b.Step(0.1f);
        Assert.True(b.propertyInfo[0].isInited);
        // Each step multiplies the alpha already reached by the remaining share 1 − t / 0.4,
        // giving 0.75, 0.375, 0.094 and 0, where a plain linear fade would give 0.75, 0.5, 0.25
        // and 0.
        float[] expected = [0.75f, 0.75f * 0.5f, 0.75f * 0.5f * 0.25f, 0f];
        foreach (float e in expected)
        {
            b.Step(0.1f);
            Assert.Equal(e, b.xifengciProperty.propertyAlpha[0], 3);
        }
    }

    [Fact]
    public void Registry_KeepsARecordPerBurstWokenInOneFrame_DrawsEachOnceAFrame_AndMovingLeavesTheInstances()
    {
        // Both bursts wake in the same frame, so an id taken from the frame alone would make them
        // share one record.
        var a = Burst(b => b.initPerFrame = 1);
        var c = Burst(b => b.initPerFrame = 1);
        Assert.NotEqual(a.effectId, c.effectId);
        _engine.Step(1, 0.1f);
        Assert.Equal(2, Framework.Components.EffectXiFengCiBuffer.Instance.buffList.Count);
        Assert.Equal(2, ImmediateDraws.current.Count);
        var before = a.xifenci!.chunks[0].matrices[0];
        a.transform.position = new Vector3(5, 0, 0);
        _engine.Step(1, 0.1f);
        // The matrices are those from before the move, so instances already released do not follow
        // the object.
        Assert.Equal(before, a.xifenci.chunks[0].matrices[0]);
        c.gameObject.SetActive(false);
        Assert.Single(Framework.Components.EffectXiFengCiBuffer.Instance.buffList);
    }

    [Fact]
    public void Registry_SplitsCountsAboveTheDeviceLimit_AndEmptyBurstsDrawNothingAndLog()
    {
        // Five instances above the limit give one full chunk and one of 5, and each chunk is its
        // own draw.
        var big = Burst(b => { b.totalCount = Gfx.maxInstanceCount + 5; b.initPerFrame = 1; });
        _engine.Step(1, 0.1f);
        Assert.Equal(new[] { Gfx.maxInstanceCount, 5 }, big.xifenci!.chunks.Select(c => c.count));
        Assert.Equal(2, ImmediateDraws.current.Count);
        var empty = Burst(b => b.totalCount = 0);
        // Two frames are stepped but one message is expected, so the error is logged once and not
        // per frame.
        _engine.Step(2, 0.1f);
        Assert.Single(_log.Texts(LogType.Error), e => e.Contains("0 instances"));
    }

    [Fact]
    public void RandomRotate_OnlyY_KeepsXAndZ()
    {
        var go = new GameObject("r");
        go.SetActive(false);
        go.transform.eulerAngles = new Vector3(10, 20, 30);
        // The angles are set first because the random turn is applied on activation. Y is random
        // and therefore not asserted.
        go.AddComponent<EffectRandomRotate>().isRandomY = true;
        go.SetActive(true);
        var e = go.transform.eulerAngles;
        Assert.Equal(10f, e.X, 2);
        Assert.Equal(30f, e.Z, 2);
    }

    [Theory]
    [InlineData(0.25f, 0.5f)]  // halfway from the first colour (red 0) to the second (red 1)
    [InlineData(0.75f, 1f)]    // the second node does not blend: its own colour
    [InlineData(1f, 0.2f)]     // from 1 on: the third
    [InlineData(3f, 0.2f)]
    public void ColourNodes_BlendOnlyFromANodeThatAsksForIt(float t, float red)
    {
        ColorNode[] nodes = [new() { color = new Color(0, 0, 0), percent = 0, lerp = true }, new() { color = new Color(1, 0, 0), percent = 0.5f }, new() { color = new Color(0.2f, 0, 0), percent = 1 }];
        Assert.Equal(red, LightweightParticleSystem.NodeColor(nodes, t).r, 4);
        // With no nodes there is nothing to choose from, and the colour falls back to white.
        Assert.Equal(Color.white, LightweightParticleSystem.NodeColor([], t));
    }

    /// <summary>
    /// The object stays inactive until configured, since the component draws its random offsets
    /// when it is activated.
    /// </summary>
    static LightweightParticleSystem Lightweight(Action<LightweightParticleSystem> configure)
    {
        var go = new GameObject("lw");
        go.SetActive(false);
        go.AddComponent<MeshFilter>().sharedMesh = BuiltInMesh.Quad;
        var r = go.AddComponent<MeshRenderer>();
        var p = go.AddComponent<LightweightParticleSystem>();
        p.meshRenderer = r;
        p.lifeTime = 0.5f;
        configure(p);
        go.SetActive(true);
        return p;
    }

    [Fact]
    public void SingleAlphaNode_IsIgnored_AndTheAlphaFollowsTheColour()
    {
        var p = Lightweight(p =>
        {
            p.useTintColorNode = true;
            p.TintColorNodes = [new() { color = new Color(1, 1, 1, 0.3f) }];
            p.TintAlphaNodes = [new() { alpha = 0.9f }];
        });
        p.Step(0.1f);
        // W would be 0.9 if the lone alpha node counted; 0.3 is the alpha of the colour node.
        Assert.Equal(0.3f, p.meshRenderer!.propertyBlock!.GetVector("_TintColor").W, 4);
    }

    [Fact]
    public void Interval_HoldsTheLastProperties_ThenPlaysAgainWithNewOffsets()
    {
        var p = Lightweight(p => { p.looping = true; p.interval = 0.5f; p.useMainTex_Offset = true; p.uvRandomOffsetsU = new Vector3(1, 0, 0); });
        var first = p.offsetsU.X;
        // Five steps use up the 0.5 second lifetime, and the next five fall in the 0.5 second
        // interval, when the property block must stay as it was.
        for (int i = 0; i < 5; i++) p.Step(0.1f);
        var held = p.meshRenderer!.propertyBlock!.GetVector("_MainTex_ST");
        for (int i = 0; i < 5; i++) p.Step(0.1f);
        Assert.Equal(held, p.meshRenderer.propertyBlock!.GetVector("_MainTex_ST"));
        _engine.Step(1, 0.01f); // another frame, so the new play's sequence starts elsewhere
        p.Step(0.1f);
        p.Step(0.1f);
        Assert.NotEqual(first, p.offsetsU.X);
    }

    [Fact]
    public void OwnGenerator_LeavesTheSharedSequenceAlone_AndTwoEffectsOfOneFrameDiffer()
    {
        // Notes the first value after the seed and then seeds again: had either effect taken a
        // number from the shared sequence, the later draw would differ.
        Engine.Random.InitState(42);
        float expected = Engine.Random.value;
        Engine.Random.InitState(42);
        var a = Lightweight(p => p.uvRandomOffsetsU = Vector3.One);
        var b = Lightweight(p => p.uvRandomOffsetsU = Vector3.One);
        Assert.Equal(expected, Engine.Random.value);
        Assert.NotEqual(a.offsetsU, b.offsetsU);
    }

    [Fact]
    public void Delay_HidesBeforeTheFirstPlayOnly_AndAPendingStartDiesWithDisabling()
    {
        var p = Lightweight(p => p.delay = 0.3f);
        Assert.False(p.meshRenderer!.enabled);
        p.gameObject.SetActive(false);
        // The 0.5 seconds stepped while inactive exceed the 0.3 second delay, so a start left
        // pending would show up as playing.
        _engine.Step(5, 0.1f);
        Assert.False(p.playing);
        p.gameObject.SetActive(true);
        // The delay counts afresh after enabling: 0.2 seconds are too few, and 0.4 are enough.
        _engine.Step(2, 0.1f);
        Assert.False(p.playing);
        _engine.Step(2, 0.1f);
        Assert.True(p.playing);
        _engine.Step(1, 0.1f);
        Assert.True(p.meshRenderer.enabled);

        var go = new GameObject("trs");
        go.SetActive(false);
        var trs = go.AddComponent<LightweightTRS>();
        trs.lifeTime = 1; trs.useRotate = true; trs.Rotate_Y = AnimationCurve.Linear(0, 0, 1, 1); trs.delay = 0.2f;
        go.SetActive(true);
        go.SetActive(false);
        go.SetActive(true);
        // Only 0.1 of the 0.2 second delay has passed, so switching off and on within one frame
        // must not bring the start forward.
        _engine.Step(1, 0.1f);
        Assert.False(trs.playing);
    }

    [Fact]
    public void TRS_RotateCurve_TurnsOncePerPlay()
    {
        var go = new GameObject("trs");
        var trs = go.AddComponent<LightweightTRS>();
        trs.lifeTime = 1; trs.useRotate = true; trs.Rotate_Y = AnimationCurve.Linear(0, 0, 1, 1);
        // The component was added to an active object before its fields were set, so it is
        // switched off and on to start with them.
        go.SetActive(false);
        go.SetActive(true);
        for (int i = 0; i < 3; i++) trs.Step(0.25f);
        // Three steps of 0.25 give 180 degrees, not 270: the first step shows the start of the
        // curve and the next two bring it to 0.5, where 1 is a full turn.
        Assert.Equal(180f, trs.transform.localEulerAngles.Y, 1);
    }

    [Theory]
    [InlineData(0.1f, 10f)]   // nearly along the axis, in front
    [InlineData(0.1f, -10f)]  // nearly behind it: held at -0.9998, not +0.9998
    [InlineData(10f, 0f)]
    public void StretchedBillboard_StaysAcrossTheAxis_WhereverTheCameraIs(float x, float z)
    {
        var r = CustomPlayEffects.StretchedRotation(Vector3.Zero, new Vector3(x, 0, z), Vector3.UnitZ);
        var facing = Vector3.Transform(Vector3.UnitZ, r);
        // A billboard facing straight across the axis has Z = 0; a value under 0.5 means it faces
        // more than 60 degrees away from the axis.
        Assert.True(MathF.Abs(facing.Z) < 0.5f, $"faces {facing}");
        // A camera exactly on the axis offers no sideways direction to face, so the result is null
        // and not a rotation.
        Assert.Null(LightweightStrechedBillboard.Face(Vector3.UnitZ, Vector3.Zero, new Vector3(0, 0, 10)));
    }

    [Fact]
    public void Billboard_FacesTheCameraView_RolledByItsRotation()
    {
        // With an unrotated camera, a roll of 90 degrees leaves Z alone and turns X onto Y.
        var r = CustomPlayEffects.BillboardRotation(Vector3.Zero, Quaternion.Identity, 90);
        Assert.Equal(1f, Vector3.Transform(Vector3.UnitZ, r).Z, 4);
        Assert.Equal(1f, Vector3.Transform(Vector3.UnitX, r).Y, 4);
    }
}
