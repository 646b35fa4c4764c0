/*
 * Checks the lines drawn between two anchors: the jagged bolt, the bowed chain and the variant
 * that only moves particles. Line builds a component with its renderer, the test steps frames, and
 * Points copies the renderer's positions out for comparison. The anchors are part of the enabled
 * state: disabling a line clears them, so they have to be set after each activation.
 */
using System.Numerics;
using Engine;
using Engine.Graphics;
using TQ;

namespace Game.Tests.Effects;

public sealed class LineEffectTests : SkillEffectFixture
{
    /// <summary>
    /// The object stays inactive while components are added and configure runs, so the line is
    /// first enabled with its final settings. The anchors come last, after activation.
    /// </summary>
    static T Line<T>(Transform? start, Transform? target, Action<T>? configure = null) where T : ZhangXinLeiBase
    {
        var go = new GameObject("line");
        go.SetActive(false);
        go.AddComponent<LineRenderer>();
        var line = go.AddComponent<T>();
        configure?.Invoke(line);
        go.SetActive(true);
        line.start = start;
        line.target = target;
        return line;
    }

    static Vector3[] Points(ZhangXinLeiBase line)
    {
        var r = line.GetComponent<LineRenderer>()!;
        var points = new Vector3[r.positionCount];
        r.GetPositions(points);
        return points;
    }

    /// <summary>
    /// Displacement is halved until it falls below detail, and n halvings give 2^n + 1 points. For
    /// 2 and 0.25 the steps are 2, 1, 0.5, 0.25, 0.125: four halvings, 17 points. A zero or
    /// negative detail could never be reached, yet the count stops at 257 (eight halvings); the
    /// huge ratio in the last row stops at 1025 (ten).
    /// </summary>
    [Theory]
    [InlineData(2f, 1f, 5)]
    [InlineData(0.5f, 1f, 2)]
    [InlineData(2f, 0.25f, 17)]
    [InlineData(2f, 0f, 257)]
    [InlineData(2f, -1f, 257)]
    [InlineData(1e6f, 0.001f, 1025)]
    public void Bolt_HasTwoToTheHalvingsPlusOnePoints_FromStartToTarget_BoundedForAnyDetail(float displacement, float detail, int count)
    {
        var a = Point("a", new Vector3(0, 1, 0));
        var b = Point("b", new Vector3(10, 1, 0));
        var bolt = Line<ZhangXinLei>(a, b, z => { z.displacement = displacement; z.detail = detail; });
        Frames();
        var first = Points(bolt);
        Assert.Equal(count, first.Length);
        Assert.Equal(a.position, first[0]);
        Assert.Equal(b.position, first[^1]);
        Assert.True(bolt.GetComponent<LineRenderer>()!.enabled);
        // Two points are just the fixed ends, with nothing between them to jitter. Any longer bolt
        // must have a different shape after the next step.
        if (count == 2) return;
        Frames();
        Assert.NotEqual(first, Points(bolt));
    }

    [Fact]
    public void Chain_HasSegmentsPlusOnePoints_AndBowsTheSameOnEveryPlay()
    {
        var a = Point("a", new Vector3(0, 2, 0));
        var b = Point("b", new Vector3(0, 0, 10));
        var chain = Line<DeathMermaidCtrl>(a, b);
        Frames();
        var first = Points(chain);
        Assert.Equal(11, first.Length);
        Assert.Equal(a.position, first[0]);
        Assert.Equal(b.position, first[^1]);
        // Only X may differ from zero in the offset the chain uses when none is configured.
        Assert.Equal(Vector3.Zero, chain.centerOffsetPos with { X = 0 });

        chain.gameObject.SetActive(false);
        chain.gameObject.SetActive(true);
        // Deactivation cleared both anchors, so they are set again before the replay.
        chain.start = a;
        chain.target = b;
        Frames();
        Assert.Equal(first, Points(chain));
    }

    public static TheoryData<string, Vector3, Vector3> Sides => new()
    {
        // name, start, target; the target faces +z
        { "start to the right", new Vector3(5, 0, 0), Vector3.Zero },
        { "start to the left", new Vector3(-5, 0, 0), Vector3.Zero },
        { "start straight ahead", new Vector3(0, 0, 5), Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(Sides))]
    public void ChainSide_DependsOnTheTargetsForwardAlone_NotOnWherePointsAre(string name, Vector3 start, Vector3 target)
    {
        var shift = new Vector3(100, 0, 100);
        var near = Line<DeathMermaidCtrl>(Point("a", start), Point("b", target), c => c.centerOffsetPos = new Vector3(8, 1, 0));
        var far = Line<DeathMermaidCtrl>(Point("a2", start + shift), Point("b2", target + shift), c => c.centerOffsetPos = new Vector3(8, 1, 0));
        Frames();
        AssertNear(near.centerPos + shift, far.centerPos, 1e-3f);
        // The Y of this cross product equals start.X - target.X, so its sign tells the side. Start
        // at x = 5 adds the offset and gives (13, 1, 0); x = -5 subtracts all of it, Y included,
        // and gives (-13, -1, 0). Straight ahead yields 0, which counts as the positive side.
        float side = Vector3.Cross(Vector3.UnitZ, start - target).Y;
        AssertNear(start + (side >= 0 ? new Vector3(8, 1, 0) : new Vector3(-8, -1, 0)), near.centerPos);
        // The name only labels the case in the test output; this assertion gives the parameter a
        // use.
        Assert.False(string.IsNullOrEmpty(name));
    }

    /// <summary>
    /// Scale applies first, then yaw, then the anchor's position. In the third row (0, 0.5, 1)
    /// doubles to (0, 1, 2), a yaw of 90 turns it to (2, 1, 0), and adding (1, 0, 1) gives (3, 1,
    /// 1).
    /// </summary>
    public static TheoryData<Vector3, float, float, Vector3> Frames3 => new()
    {
        // offset, anchor yaw, anchor scale, expected world point (anchor at 1, 0, 1); yOffset 0.5 is added to the offset
        { new Vector3(1, 0, 0), 0, 1, new Vector3(2, 0.5f, 1) },
        { new Vector3(1, 0, 0), 90, 1, new Vector3(1, 0.5f, 0) },
        { new Vector3(0, 0, 1), 90, 2, new Vector3(3, 1, 1) },
        { new Vector3(0, 0, 0), 45, 3, new Vector3(1, 1.5f, 1) },
    };

    [Theory]
    [MemberData(nameof(Frames3))]
    public void EndOffsets_AreInTheAnchorsLocalFrame(Vector3 offset, float yaw, float scale, Vector3 expected)
    {
        var anchor = Point("a", new Vector3(1, 0, 1));
        anchor.rotation = Rotations.Euler(0, yaw, 0);
        anchor.localScale = new Vector3(scale);
        // Both ends share one anchor and one offset, so a single expected point checks first and
        // last alike.
        var line = Line<ZhangXinLei>(anchor, anchor, z => { z.startOffsetPos = offset; z.targetOffsetPos = offset; z.yOffset = 0.5f; z.displacement = 0; });
        Frames();
        AssertNear(expected, Points(line)[0]);
        AssertNear(expected, Points(line)[^1]);
    }

    [Fact]
    public void TimeScaleZero_KeepsThePoints_AndALostAnchorHidesTheLineInThatFrame()
    {
        var a = Point("a", Vector3.Zero);
        var b = Point("b", new Vector3(0, 0, 10));
        var bolt = Line<ZhangXinLei>(a, b);
        Frames();
        var kept = Points(bolt);
        // A running bolt changes shape from frame to frame, so equal points after three frames
        // prove that the pause holds it.
        Time.timeScale = 0;
        Frames(3);
        Assert.Equal(kept, Points(bolt));
        Time.timeScale = 1;

        EngineObject.DestroyNow(b.gameObject);
        Frames();
        Assert.False(bolt.GetComponent<LineRenderer>()!.enabled);
    }

    [Fact]
    public void ParticleEnds_FollowTheirPoints_AndBothHideByScaleWhileAnEndIsMissing()
    {
        var a = Point("a", new Vector3(1, 0, 0));
        var b = Point("b", new Vector3(0, 0, 5));
        var onStart = Point("s", Vector3.Zero);
        var onTarget = Point("t", Vector3.Zero);
        var extra = Line<ZhangXinLei_Extra>(a, null, x => { x.startParticleObjs!.Add(onStart); x.targetParticlesObjs!.Add(onTarget); });
        Frames();
        // The particle objects are hidden by zero scale and stay active, and the end that does
        // have an anchor is hidden too.
        Assert.Equal(Vector3.Zero, onStart.localScale);
        Assert.Equal(Vector3.Zero, onTarget.localScale);
        Assert.True(onStart.gameObject.activeSelf && onTarget.gameObject.activeSelf);
        Assert.False(extra.GetComponent<LineRenderer>()!.enabled);

        extra.target = b;
        Frames();
        Assert.Equal(Vector3.One, onStart.localScale);
        AssertNear(a.position, onStart.position);
        AssertNear(b.position, onTarget.position);
        // The line renderer stays off even with both anchors present; this variant shows only its
        // particles.
        Assert.False(extra.GetComponent<LineRenderer>()!.enabled);
    }

    [Fact]
    public void Disabling_ClearsBothAnchors_SoAPooledLineShowsNothingUntilSetAgain()
    {
        var bolt = Line<ZhangXinLei>(Point("a", Vector3.Zero), Point("b", Vector3.One));
        Frames();
        bolt.gameObject.SetActive(false);
        Assert.Null(bolt.start);
        Assert.Null(bolt.target);
        bolt.gameObject.SetActive(true);
        Frames();
        Assert.False(bolt.GetComponent<LineRenderer>()!.enabled);
    }

    [Fact]
    public void WarmFrames_OfBoltAndChain_AllocateNothing()
    {
        var a = Point("a", Vector3.Zero);
        var b = Point("b", new Vector3(3, 1, 10));
        var bolt = Line<ZhangXinLei>(a, b, z => z.detail = 0.02f);
        var chain = Line<DeathMermaidCtrl>(a, b);
        // The first passes may allocate while buffers grow, so they run before the measurement.
        // OnSelfUpdate is called directly to keep the frame stepping itself out of the count.
        for (int i = 0; i < 3; i++) { bolt.OnSelfUpdate(); chain.OnSelfUpdate(); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            // Moving the anchor gives both lines new input on each pass.
            a.position += new Vector3(0, 0.01f, 0);
            bolt.OnSelfUpdate();
            chain.OnSelfUpdate();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 129 points are 2^7 + 1, which shows that the bolt was really drawn at fine detail while
        // nothing was allocated.
        Assert.Equal(129, bolt.GetComponent<LineRenderer>()!.positionCount);
    }
}
