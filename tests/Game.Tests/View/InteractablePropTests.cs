using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Assets;
using Game.Tests.Core;
using TQ.FwGame;
using TQ.Mgr;
using EngineAnimation = Engine.Animation.Animation;

namespace Game.Tests.View;

/// <summary>The world's props stepped in the frame loop: the path creature on an injected clock, the lottery wheel and the terrace box.</summary>
public sealed class InteractablePropTests : FrameworkFixture
{
    const float Dt = 0.05f;

    // A square loop of side 4 travelled at 2 units a second: every segment lasts 2 s, the loop 8 s. It turns right (clockwise seen from above).
    static readonly Vector3[] Square = [new(0, 0, 0), new(0, 0, 4), new(4, 0, 4), new(4, 0, 0)];

    sealed class Clock { public float now; }

    TweenPathView Creature(Vector3[] nodes, Clock clock, float speed = 2)
    {
        var view = new GameObject("creature").AddComponent<TweenPathView>();
        (view.pathNodes, view.speed) = (nodes, speed);
        view.clock = () => clock.now;
        return view;
    }

    void Run(Clock clock, int frames, params TweenPathView[] views)
    {
        for (int i = 0; i < frames; i++)
        {
            clock.now += Dt;
            Engine.Step(1, Dt);
        }
    }

    [Fact]
    public void TwoCreaturesOnOneClock_StandOnTheSamePoint_WhenEverTheyStarted()
    {
        var clock = new Clock { now = 40_000.3f };
        var first = Creature(Square, clock);
        Run(clock, 30, first);
        var second = Creature(Square, clock);
        Run(clock, 40, first, second);
        Assert.Equal(first.currentIndex, second.currentIndex);
        Assert.True(Vector3.Distance(first.transform.position, second.transform.position) < 0.05f,
            $"{first.transform.position} against {second.transform.position}");
    }

    [Fact]
    public void StartUp_PlacesTheCreatureOnItsSegment_AndAfterMidnightThePhaseRestartsAtSegmentZero()
    {
        var clock = new Clock { now = 86_399.9f - 86_399.9f % 8 + 5 };   // five seconds into a loop: segment 2, half-way
        var view = Creature(Square, clock);
        Engine.Step(1, 0);
        Assert.Equal(2, view.currentIndex);
        Assert.Equal(8f, view.totalTime, 3);
        // One second into the window of segments 2, 3 and 0 (six seconds), on the curve over nodes 2, 3, 0 and 1.
        var expected = TweenPathView.BezierPoint(Square[2], Square[3], Square[0], Square[1], 1f / 6);
        Assert.True(Vector3.Distance(expected, view.transform.position) < 1e-3f, view.transform.position.ToString());

        clock.now = 0.5f;
        Run(clock, 6, view);
        Assert.Equal(0, view.currentIndex);
    }

    [Fact]
    public void ALoopOfTwoNodes_KeepsTheCreatureOnNodeZero()
    {
        var clock = new Clock { now = 1 };
        var view = Creature([new(1, 0, 1), new(5, 0, 1)], clock);
        Run(clock, 5, view);
        Assert.Equal(new Vector3(1, 0, 1), view.transform.position);
    }

    [Fact]
    public void AnEmptyLoop_IsNamedInTheLog_AndLeavesTheCreatureWhereItStands()
    {
        var clock = new Clock();
        var view = Creature([], clock);
        view.transform.position = new Vector3(3, 2, 1);
        using var log = new CapturedLog();
        Run(clock, 3, view);
        Assert.True(log.Has(LogType.Error, TweenPathView.PathError));
        Assert.Equal(new Vector3(3, 2, 1), view.transform.position);
    }

    [Fact]
    public void AZeroLengthSegment_IsSkipped_WithoutANumberThatIsNot()
    {
        var clock = new Clock { now = 3 };
        var view = Creature([new(0, 0, 0), new(0, 0, 4), new(0, 0, 4), new(4, 0, 4)], clock);
        Run(clock, 120, view);
        Assert.True(float.IsFinite(view.transform.position.X + view.transform.position.Y + view.transform.position.Z), view.transform.position.ToString());
        Assert.True(float.IsFinite(view.transform.eulerAngles.Y));
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0.5f, 1.5f, 0.75f, 0.75f)]
    [InlineData(0.25f, 0.75f, 0.5625f, 0.1875f)]
    [InlineData(1f, 3f, 0f, 3f)]
    [InlineData(1.5f, 10.125f, 0f, 10.125f)]
    public void TheWindowPoint_IsTheCubicOfThePart(float u, float x, float y, float z)
    {
        // p0 (0,0,0), p1 (1,1,0), p2 (2,1,1), p3 (3,0,3): m = max(1 - u, 0), p0 m³ + 3 p1 m² u + 3 p2 m u² + p3 u³.
        var p = TweenPathView.BezierPoint(Vector3.Zero, new Vector3(1, 1, 0), new Vector3(2, 1, 1), new Vector3(3, 0, 3), u);
        Assert.Equal(x, p.X, 4);
        Assert.Equal(y, p.Y, 4);
        Assert.Equal(z, p.Z, 4);
    }

    [Theory]
    [InlineData(2f, false)]
    [InlineData(3f, false)]
    [InlineData(10f, true)]
    public void ASmallTurnSnaps_ALargerOneEasesThreePercentAFrame(float degrees, bool eases)
    {
        var clock = new Clock { now = 0.1f };
        // A straight run north, then a creature whose last heading was off by the given angle.
        var view = Creature([new(0, 0, 0), new(0, 0, 40), new(0, 0, 80), new(0, 0, 120), new(40, 0, 60)], clock, speed: 1);
        Run(clock, 2, view);
        view.transform.rotation = Rotations.Euler(0, -degrees, 0);
        Run(clock, 1, view);
        float yaw = TweenPathView.DeltaAngle(0, view.transform.eulerAngles.Y);
        Assert.Equal(eases, view.rotating);
        if (eases) Assert.Equal(-degrees * (1 - view.lerpSpeed), yaw, 1);
        else Assert.Equal(0f, yaw, 2);
        Run(clock, 200, view);
        Assert.False(view.rotating);
        Assert.InRange(MathF.Abs(TweenPathView.DeltaAngle(0, view.transform.eulerAngles.Y)), 0, 1);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ALoopTurningEitherWay_IsRoundedFacingTheWayItGoes(bool left)
    {
        // A square of side 40 at 2 units a second; the other way round every corner turns left, towards falling yaw.
        var square = Square.Select(n => n * 10).ToArray();
        var clock = new Clock { now = 0.2f };
        var view = Creature(left ? square.Reverse().ToArray() : square, clock);
        Run(clock, 30 * 20, view);
        var before = view.transform.position;
        Run(clock, 1, view);
        var moved = view.transform.position - before;
        moved.Y = 0;
        var facing = Vector3.Transform(Vector3.UnitZ, view.transform.rotation);
        Assert.True(Vector3.Dot(Vector3.Normalize(moved), facing) > 0.9f, $"moving {moved} facing {facing}");
    }

    // ---- the lottery wheel ----

    static AnimationClip DoorClip(string name, float from, float to) => new(name, 0.4f, false,
        [new AnimationCurveData("leaf", "position", "linear", [0, 0.4f], [0, from, 0, 0, to, 0])], []);

    BossLotteryView Wheel()
    {
        var root = new GameObject("lottery");
        var wheel = new GameObject("wheel");
        wheel.transform.SetParent(root.transform, false);
        var doors = new GameObject("doors");
        doors.transform.SetParent(root.transform, false);
        for (int i = 0; i < 2; i++)
        {
            var door = new GameObject("door" + i);
            door.transform.SetParent(doors.transform, false);
            new GameObject("leaf").transform.SetParent(door.transform, false);
            var clips = door.AddComponent<EngineAnimation>();
            clips.AddClip(DoorClip(BossLotteryView.OPEN_DOOR_ANI, 0.1f, 0.8f), BossLotteryView.OPEN_DOOR_ANI);
            clips.AddClip(DoorClip(BossLotteryView.CLOSE_DOOR_ANI, 0.8f, 0), BossLotteryView.CLOSE_DOOR_ANI);
        }
        var view = root.AddComponent<BossLotteryView>();
        (view.rotateRoot, view.doorRoot) = (wheel.transform, doors.transform);
        Engine.Step(1, 0);
        return view;
    }

    [Theory]
    [InlineData(0, 3, 585f)]
    [InlineData(0, 0, 720f)]
    [InlineData(5, 3, 450f)]
    [InlineData(3, 5, 630f)]
    public void ASpin_TurnsAFullTurnPlusTheStepsToThePosition(int from, int to, float angle)
    {
        var view = Wheel();
        view.currentPos = from;
        view.StartLottery(to);
        Assert.Equal(angle, view.rotateAngle);
        Assert.Equal(to, view.currentPos);
        Assert.Equal(2 * angle / view.rotateTime, view.maxSpeed);
    }

    [Fact]
    public void TheMessage_SpinsTheWheelOnATriangleProfile_OpeningTheDoors_AndEndsExactlyOnItsAngleWithThemClosed()
    {
        var view = Wheel();
        Assert.All(view.doors, d => Assert.False(d.isPlaying));
        // At start each door stands on the first frame of its open clip.
        Assert.All(view.doors, d => Assert.Equal(0.1f, d.transform.Find("leaf")!.localPosition.Y, 4));

        App.SendMessageCommand(BossLotteryView.BOSS_LOTTERY_ROTATE, 3.0);
        Assert.True(view.inRotate);
        Assert.All(view.doors, d => Assert.True(d.IsPlaying(BossLotteryView.OPEN_DOOR_ANI)));

        float turned = 0, last = 0, peak = 0, peakAt = 0;
        while (view.inRotate)
        {
            Engine.Step(1, Dt);
            float z = view.rotateRoot!.localEulerAngles.Z;
            float step = ((z - last) % 360 + 360) % 360;
            last = z;
            if (view.inRotate)
            {
                turned += step;
                if (step > peak) (peak, peakAt) = (step, view.rotateCurrentTime);
            }
        }
        Assert.Equal(585f, turned, 585f * Dt / view.rotateTime * 2);
        Assert.Equal(view.rotateTime / 2, peakAt, Dt);
        Assert.Equal(225f, view.currentAngle, 3);
        Assert.Equal(225f, view.rotateRoot!.localEulerAngles.Z, 2);
        Assert.All(view.doors, d => Assert.True(d.IsPlaying(BossLotteryView.CLOSE_DOOR_ANI)));
    }

    // ---- the terrace box ----

    static AnimatorController BoxController() => new("box",
        [new AnimatorParameter(TerraceBoxView.IsBroken, AnimatorParameterType.Bool, 0), new AnimatorParameter(TerraceBoxView.FallRock, AnimatorParameterType.Trigger, 0)],
        [new AnimatorLayer("Base Layer", 1, TerraceBoxView.NormalState,
            [new AnimatorState(TerraceBoxView.NormalState, null, 1, true, []), new AnimatorState("broken", null, 1, true, []),
             new AnimatorState(TerraceBoxView.FallRockState, null, 1, true, [])],
            [new AnimatorTransition("normal", "broken", 0, null, [new AnimatorCondition(TerraceBoxView.IsBroken, AnimatorConditionMode.If, 0)]),
             new AnimatorTransition("Any", TerraceBoxView.FallRockState, 0, null, [new AnimatorCondition(TerraceBoxView.FallRock, AnimatorConditionMode.If, 0)])])]);

    TerraceBoxView Box()
    {
        var go = new GameObject("terrace box");
        go.AddComponent<Animator>().runtimeAnimatorController = BoxController();
        var view = go.AddComponent<TerraceBoxView>();
        Engine.Step(1, Dt);
        return view;
    }

    [Fact]
    public void ForceRecover_FromTheRockFall_PlaysNormal_OtherwiseItOnlyClearsTheBreak()
    {
        var box = Box();
        box.SetBroken(true);
        Engine.Step(2, Dt);
        Assert.True(box.ani!.GetCurrentAnimatorStateInfo(0).IsName("broken"));
        box.ForceRecover();
        Assert.False(box.ani.GetBool(TerraceBoxView.IsBroken));
        Assert.True(box.ani.GetCurrentAnimatorStateInfo(0).IsName("broken"));

        box.SetFallRock();
        Engine.Step(2, Dt);
        Assert.True(box.ani.GetCurrentAnimatorStateInfo(0).IsName(TerraceBoxView.FallRockState));
        box.ForceRecover();
        Engine.Step(1, Dt);
        Assert.True(box.ani.GetCurrentAnimatorStateInfo(0).IsName(TerraceBoxView.NormalState));
    }

    [Fact]
    public void TheBreakEvent_CallsTheScriptsCallback()
    {
        App.AddManager(typeof(LuaManager), null);
        var box = Box();
        var lua = TQ.AppFacade.luaManager!;
        lua.DoString("broken = 0");
        lua.lua!.Interpreter["box"] = box;
        lua.DoString("box.onBoxBroken = function() broken = broken + 1 end");
        box.OnBoxBroken();
        box.OnBoxBroken();
        Assert.Equal(2L, Convert.ToInt64(lua.DoString("return broken")![0]));
    }
}
