using System.Numerics;
using Engine;
using Engine.Physics;
using TQ;
using TQ.Core;
using TQ.Entites;
using TQ.Mgr;
using TQ.Utility;

namespace Game.Tests.Entities;

/// <summary>A mover that is in the air, as a jumping player is.</summary>
public sealed class JumpingMover : MovableEntity
{
    public override bool IsJumping() => true;
}

/// <summary>The movement checks over small scenes of box colliders in front of an actor standing at the origin facing +z.</summary>
public sealed class MoveUtilTests : EntityFixture
{
    static readonly Vector3 Forward = Vector3.UnitZ;

    /// <summary>The sweep's sphere (radius 0.6) starts 0.8 above the feet; a wall d ahead along the sweep has its face at 0.6 + d.</summary>
    const float SweepRadius = 0.6f;

    public MoveUtilTests() => GlobalGenerator.mapCfgMgr = null;

    static T Mover<T>(Vector3 at) where T : MovableEntity
    {
        var go = new GameObject("mover");
        new GameObject("Agent").transform.SetParent(go.transform, false);
        var e = go.AddComponent<T>();
        e.InitPositionAgent();
        e.positionAgent!.position = at;
        return e;
    }

    static MovableEntity Mover() => Mover<MovableEntity>(Vector3.Zero);

    static BoxCollider Box(Vector3 center, Vector3 size, int layer = 0, Quaternion? rotation = null)
    {
        var go = new GameObject("box") { layer = layer };
        go.transform.position = center;
        if (rotation is { } r) go.transform.rotation = r;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        return box;
    }

    /// <summary>A wall across +z whose face lies at <paramref name="face"/>.</summary>
    static BoxCollider WallAt(float face, int layer = 0) => Box(new Vector3(0, 1.5f, face + 0.5f), new Vector3(10, 3, 1), layer);

    [Theory]
    [InlineData(1.0f, 5f, true, 0.98f)]
    [InlineData(1.0f, 0.5f, true, 0.5f)]    // a wall beyond the move leaves the move as it was, never longer
    [InlineData(0.02f, 1f, false, 1f)]      // straight into a wall too near to stop short of: nothing to slide along
    [InlineData(0.005f, 1f, false, 1f)]
    public void CheckCanMoveTo_StopsShortOfAWallAhead(float wallAhead, float move, bool result, float moveAfter)
    {
        var e = Mover();
        WallAt(SweepRadius + wallAhead);
        var dir = Forward;
        float dist = move;
        Assert.Equal(result, MoveUtil.CheckCanMoveTo(e, 5, ref dir, ref dist));
        Assert.Equal(moveAfter, dist, 3);
        Assert.Equal(Forward, dir);
    }

    [Theory]
    [InlineData(0.025f, true)]
    [InlineData(0.005f, false)]
    public void CheckCanMoveTo_GrazingAWall_SlidesAlongIt(float wallAhead, bool slides)
    {
        var e = Mover();
        var dir = Vector3.Normalize(new Vector3(1, 0, 1));
        WallAt(SweepRadius + wallAhead * dir.Z);
        float dist = 2;
        Assert.Equal(slides, MoveUtil.CheckCanMoveTo(e, 5, ref dir, ref dist));
        if (!slides) return;
        Assert.Equal(1f, dir.X, 4);
        Assert.Equal(0f, dir.Z, 4);
        Assert.Equal(2 * MathF.Cos(MathF.PI / 4), dist, 3);
    }

    [Fact]
    public void CheckCanMoveTo_WithNothingAhead_ChangesNothing()
    {
        var e = Mover();
        var dir = Forward;
        float dist = 3;
        Assert.True(MoveUtil.CheckCanMoveTo(e, 5, ref dir, ref dist));
        Assert.Equal((Forward, 3f), (dir, dist));
        Assert.False(MoveUtil.CheckCanMoveTo(null, 5, ref dir, ref dist));
    }

    /// <summary>A long slab rising towards +z by <paramref name="degrees"/>, its top passing through (x, 0, 2).</summary>
    static void Ramp(float degrees = 30, float x = 0, float width = 4)
    {
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -degrees * MathF.PI / 180);
        var up = Vector3.Transform(Vector3.UnitY, tilt);
        if (up.Z > 0) { tilt = Quaternion.Conjugate(tilt); up = Vector3.Transform(Vector3.UnitY, tilt); }
        Box(new Vector3(x, 0, 2) - up * 0.5f, new Vector3(width, 1, 12), rotation: tilt);
    }

    [Fact]
    public void CheckCanMoveTo_UpA30DegreeRamp_RaisesTheDirection_ButNotInTheAir()
    {
        Ramp();
        var dir = Forward;
        float dist = 3;
        Assert.True(MoveUtil.CheckCanMoveTo(Mover(), 5, ref dir, ref dist));
        Assert.Equal(30f, Rotations.Angle(dir, Forward), 1);
        Assert.True(dir.Y > 0);
        Assert.Equal(3f, dist);

        var jumper = Mover<JumpingMover>(new Vector3(0, 0.8f, 0));
        dir = Forward;
        Assert.False(MoveUtil.CheckCanMoveTo(jumper, 5, ref dir, ref dist));
    }

    [Theory]
    [InlineData(2.0f, 3f, 1.4f)]
    [InlineData(5.0f, 3f, 0f)]
    public void CheckCanFlyForward_StopsAFlight0Point6BeforeAWall(float wallAhead, float move, float step)
    {
        var e = Mover<MovableEntity>(new Vector3(0, 2, 0));
        // The body is a capsule of radius 0.3 at the feet (the head node is the position agent itself).
        WallAt(0.3f + wallAhead);
        var planned = new Vector3(9, 9, 9);
        Assert.True(MoveUtil.CheckCanFlyForward(e, Forward, move, ref planned));
        if (step == 0) Assert.Equal(new Vector3(9, 9, 9), planned);
        else Assert.Equal(step, Vector3.Dot(planned, Forward), 3);
    }

    [Fact]
    public void CheckCanSkillMoveTo_IntoANearWall_GivesNoMove()
    {
        var e = Mover();
        WallAt(SweepRadius + 0.02f);
        var dir = Forward;
        float dist = 4;
        Assert.False(MoveUtil.CheckCanSkillMoveTo(e, Vector3.Zero, ref dist, ref dir));
        Assert.Equal(0f, dist);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void CheckCanInstantMoveTo_PassesARampOnOneSide_ButNotAWall(bool wall, bool passes)
    {
        var e = Mover();
        // Only the left ray (x = -0.2) meets it: it ends at x = -0.1.
        if (wall) Box(new Vector3(-1.1f, 1, 2.5f), new Vector3(2, 2, 1));
        else Ramp(45, -1.1f, 2);
        Assert.Equal(passes, MoveUtil.CheckCanInstantMoveTo(e, Vector3.Zero, 5, Forward, 0.5f));
    }

    [Theory]
    [InlineData(0.7f, true)]
    [InlineData(0.5f, false)]
    public void CheckSlope_FindsAWallWithin0Point6(float wallAhead, bool free)
    {
        WallAt(wallAhead);
        Assert.Equal(free, MoveUtil.CheckSlope(Mover(), Forward));
    }

    [Theory]
    [InlineData(0, 1, 0, true)]
    [InlineData(1, 1, 0, true)]
    [InlineData(1, 2, 0, false)]
    [InlineData(1, 0, 1, true)]
    public void CheckDirSlope_PassesLessThan60Degrees(float x, float y, float z, bool passes) =>
        Assert.Equal(passes, MoveUtil.CheckDirSlope(new Vector3(x, y, z)));

    [Theory]
    [InlineData("ocean", 4, true)]
    [InlineData("ocean", 10, false)]
    [InlineData("grass", 4, false)]
    [InlineData(null, 4, false)]
    public void CheckInWater_NeedsOceanGround_AndWaterOnLayer4(string? material, int layer, bool inWater)
    {
        Game.Tests.Maps.FootstepsGround.Paint(material);
        Box(new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4), layer);
        Assert.Equal(inWater, MoveUtil.CheckInWater(Mover(), 0, 0.5f, 0));
    }

    [Fact]
    public void CheckInWater_WithoutFootstepsManager_IsFalse() => Assert.False(MoveUtil.CheckInWater(Mover(), 0, 0, 0));

    [Theory]
    [InlineData(3f, true)]      // nothing between the points
    [InlineData(1f, false)]     // a wall between them shortens the move
    public void EntityCheckCanMoveTo_IsAStraightMoveOnlyWhenNothingShortensOrTurnsIt(float wallAhead, bool straight)
    {
        var e = Mover();
        WallAt(SweepRadius + wallAhead);
        Assert.Equal(straight, e.CheckCanMoveTo(new Vector3(5, 0, 5), new Vector3(5, 0, 7)));
        Assert.True(e.result);
        Assert.Equal(2f, e.oldDis);
    }

    [Fact]
    public void EntityCheckCanMoveTo_UpARamp_IsNoStraightMove()
    {
        Ramp();
        var e = Mover();
        Assert.False(e.CheckCanMoveTo(Vector3.Zero, new Vector3(0, 0, 3)));
        Assert.True(e.result);
    }

    [Fact]
    public void GetNearestPoint_TakesTheFirstFreeDirection_OrStaysWhenAllAreBlocked()
    {
        var e = Mover();
        WallAt(1);
        var p = e.GetNearestPoint(0, 3, 1, 90);
        Assert.Equal(3f, p.X, 3);
        Assert.Equal(0f, p.Z, 3);

        foreach (var (c, s) in new[] { (new Vector3(2, 1.5f, 0), new Vector3(1, 3, 10)), (new Vector3(-2, 1.5f, 0), new Vector3(1, 3, 10)), (new Vector3(0, 1.5f, -2), new Vector3(10, 3, 1)) })
            Box(c, s);
        Assert.Equal(Vector3.Zero, e.GetNearestPoint(0, 3, 1, 90));
        Assert.Equal(Vector3.Zero, e.GetNearestPoint(0, 3, 1, 0));
    }

    public override void Dispose()
    {
        GlobalGenerator.mapCfgMgr = null;
        base.Dispose();
    }
}
