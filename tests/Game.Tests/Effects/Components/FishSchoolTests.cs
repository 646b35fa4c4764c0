/*
 * Tests the school component YuQun and its fish Yu at two levels. The spawning tests install a Lua
 * stub for the configuration, activate a school and step the engine, so the fish come from the
 * component's own start. The steering tests keep the school inactive, place fish by hand and
 * mostly call CalculateVelocity directly, reading curVelocity afterwards, while one steps physics
 * to check the period and the turning. The constructor sets up the Lua managers that the stub
 * depends on.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Framework;
using Game.Tests.Core;
using TQ;
using TQ.Core;
using TQ.Mgr;

namespace Game.Tests.Effects.Components;

/// <summary>The fish school: its Lua tuning and spawning, and the fish's steering terms, period and allocation.</summary>
public sealed class FishSchoolTests : FrameworkFixture
{
    public FishSchoolTests()
    {
        // Path.Combine adds no trailing separator, so it is appended by hand to give a directory
        // prefix.
        var scripts = Path.Combine(Engine.Root, "lua") + "/";
        Directory.CreateDirectory(scripts);
        LuaManager.luaScriptDir = scripts;
        App.AddManager(typeof(LuaResManager), null);
        App.AddManager(typeof(LuaManager), null);
        LuaResManager.initialized = true;
    }

    /// <summary>
    /// Gives the first returned value, or null when the chunk returns nothing.
    /// </summary>
    static object? Lua(string chunk) => AppFacade.luaManager!.DoString(chunk)?.FirstOrDefault();

    static GameObject Template()
    {
        var fish = new GameObject("fish");
        fish.AddComponent<Rigidbody>().useGravity = false;
        return fish;
    }

    YuQun SpawningSchool(string config)
    {
        // The stub must be in place before the school is activated. It also stores its argument in
        // a global, so a test can check which fish type was asked for.
        Lua("tq = { ClientAnimalsManager = { getFishConfig = function(kind) seenKind = kind; " + config + " end } }");
        var go = new GameObject("school");
        go.SetActive(false);
        go.transform.position = new Vector3(10, 1, -4);
        var school = go.AddComponent<YuQun>();
        school.fishType = 7;
        school.rangeY = 0.5f;
        school.fishPre = Template();
        go.SetActive(true);
        return school;
    }

    [Fact]
    public void WithoutATable_TheSchoolSpawnsNothing_AndKeepsItsListUnset()
    {
        var school = SpawningSchool("return nil");
        Engine.Step(5, 0.1f);
        Assert.Null(school.yuqun);
        Assert.Equal(0, school.transform.childCount);
        // fishType 7 comes back from Lua as a 64-bit integer, hence 7L.
        Assert.Equal(7L, Lua("return seenKind"));
    }

    [Fact]
    public void FishNum3_SpawnsOneFishAFrame_InsideTheBox_ScaledAndLinked()
    {
        var school = SpawningSchool("return { fishNum = 3, range = 1.5, scale = 0.5, maxSpeed = 2 }");
        var counts = new GameObject("probe").AddComponent<CountProbe>();
        counts.school = school;
        Engine.Step(4, 0.1f);
        // Seen by each frame's updates: the first fish comes with the school's start, one more at each frame's end.
        Assert.Equal([1, 2, 3, 3], counts.seen);
        Assert.Equal((2f, 1.5f), (school.maxSpeed, school.range));
        foreach (var yu in school.yuqun!)
        {
            var p = yu.transform.localPosition;
            Assert.Same(school.transform, yu.transform.parent);
            Assert.Same(school, yu.yuqun);
            Assert.InRange(MathF.Abs(p.X), 0, 1.5f);
            // The X and Z limits come from the Lua range of 1.5, while Y is bounded by the
            // component's own rangeY of 0.5.
            Assert.InRange(MathF.Abs(p.Y), 0, 0.5f);
            Assert.InRange(MathF.Abs(p.Z), 0, 1.5f);
            Assert.Equal(new Vector3(0.5f), yu.transform.localScale);
        }
    }

    sealed class CountProbe : Script
    {
        public YuQun? school;
        public readonly List<int> seen = new();
        /// <summary>
        /// Records −1 while the list is unset, which keeps that case apart from an empty list.
        /// </summary>
        protected override void OnUpdate() => seen.Add(school?.yuqun?.Count ?? -1);
    }

    /// <summary>A school at the origin, tuned here rather than from Lua, with its fish placed by hand.</summary>
    static YuQun School(Action<YuQun> tune)
    {
        var go = new GameObject("school");
        // The school is never activated, so its start neither asks Lua for a table nor spawns
        // fish, and the list has to be supplied here.
        go.SetActive(false);
        var school = go.AddComponent<YuQun>();
        school.yuqun = new List<Yu>();
        tune(school);
        return school;
    }

    static Yu Fish(YuQun school, Vector3 at)
    {
        var go = Template();
        go.transform.position = at;
        var yu = go.AddComponent<Yu>();
        yu.rb = go.GetComponent<Rigidbody>();
        yu.yuqun = school;
        // Starts t far above the periods used in these tests; the wander test, which needs its
        // target to change, puts it back to 0.
        yu.t = 1000;
        school.yuqun!.Add(yu);
        return yu;
    }

    [Fact]
    public void AWanderOnlyFish_TargetsHorizontally_NeverFasterThanMaxSpeed_AndChangesAtItsPeriods()
    {
        // Equal minimum and maximum make the random period a fixed 0.04.
        var school = School(s => { s.randWeight = 30; s.maxSpeed = 2; s.minCD = s.maxCD = 0.04f; });
        var yu = Fish(school, Vector3.Zero);
        yu.t = 0;
        var seen = new HashSet<Vector3>();
        for (int i = 0; i < 40; i++)
        {
            yu.CalculateVelocity();
            Assert.Equal(0, yu.curVelocity.Y);
            Assert.InRange(yu.curVelocity.Length(), 0, 2.0001f);
            seen.Add(yu.curVelocity);
        }
        // A period of 0.04 lasts two computations: about 20 different targets in 40.
        Assert.InRange(seen.Count, 15, 21);
        // At least one target must come close to the limit of 2, so the upper bound above is not
        // met merely by small values.
        Assert.Contains(seen, v => v.Length() > 1.99f);
    }

    [Theory]
    [InlineData("food", 5f, 100f, 2.25f)]        // any distance under 9999 pulls with 1.5² × weight
    [InlineData("food", 9000f, 100f, 2.25f)]
    [InlineData("food", 10000f, 100f, 0f)]
    [InlineData("enemy", 2f, 100f, -0.5625f)]    // half the escape distance: xd 0.75, away from it
    [InlineData("enemy", 4f, 100f, 0f)]          // at the escape distance: nothing
    [InlineData("enemy", 6f, 100f, 0f)]
    [InlineData("food", 5f, 0.01f, 0.01f)]       // longer than maxSpeed: shortened to it
    public void FoodAndEnemy_PullAndPush_ScaledByMaxSpeedTimesSeven(string kind, float distance, float maxSpeed, float expected)
    {
        var thing = new GameObject(kind);
        thing.transform.position = new Vector3(distance, 0, 0);
        var school = School(s =>
        {
            s.maxSpeed = maxSpeed;
            s.escapeDis = 4;
            s.predationWeight = s.escapeWeight = 1;
            if (kind == "food") s.Food = thing; else s.enemy = thing;
        });
        var yu = Fish(school, Vector3.Zero);

        yu.CalculateVelocity();

        // The pull is divided by maxSpeed × 7, so 2.25 at maxSpeed 100 becomes 2.25 / 700 ≈
        // 0.0032. At maxSpeed 0.01 it would be 2.25 / 0.07 ≈ 32, so that row expects the limit
        // itself, unscaled.
        float scaled = maxSpeed < 1 ? expected : expected / (maxSpeed * 7);
        Assert.Equal(scaled, yu.curVelocity.X, 5);
        Assert.Equal(0, yu.curVelocity.Y);
        Assert.Equal(0, yu.curVelocity.Z, 5);
    }

    [Theory]
    [InlineData(1f, -0.5f)]   // nearer than the wished 2: away
    [InlineData(3f, 0.5f)]    // farther: towards
    [InlineData(6f, 1f)]      // clamped
    public void TheNearestFriend_IsKeptAtItsDistance_EvenInLaterComputations(float farther, float factor)
    {
        var school = School(s => { s.maxSpeed = 100; s.findFriendDis = 10; s.keepFriendDis = 2; s.keepFriendDisWeight = 1; });
        var yu = Fish(school, Vector3.Zero);
        var friend = Fish(school, new Vector3(0, 0, 0.5f));
        yu.CalculateVelocity();
        // The factor is (distance − 2) / 2, so a friend at 0.5 gives −0.75, which is then divided
        // by 100 × 7. By the same rule 1 gives −0.5, 3 gives 0.5, and 6 gives 2, clamped to 1.
        Assert.Equal(-0.75f / 700, yu.curVelocity.Z, 6);

        friend.transform.position = new Vector3(0, 0, farther);
        yu.CalculateVelocity();

        // After two computations the friend is listed once, and the fish does not count itself.
        Assert.Equal([friend], yu.friendsList);
        Assert.Equal(factor / 700, yu.curVelocity.Z, 6);
    }

    [Fact]
    public void TheTarget_IsRecomputedEvery03SecondsOfPhysicsTime_AndTheBodyTurnsTowardsItByItsAcceleration()
    {
        // Matches the physics step to the frame length, so each engine step below advances physics
        // by 0.1 seconds.
        Time.fixedDeltaTime = 0.1f;
        var food = new GameObject("food");
        food.transform.position = new Vector3(50, 0, 0);
        // The pull of 2.25 × 100 / 7 ≈ 32 is far above maxSpeed, so the target is full speed
        // towards the food.
        var school = School(s => { s.maxSpeed = 1; s.predationWeight = 100; s.maxTurnSpeed = 10; s.maxAcceleration = 2; s.Food = food; });
        var yu = Fish(school, Vector3.Zero);
        int computations = 0;
        var speeds = new List<float>();
        for (int i = 0; i < 30; i++)
        {
            Engine.Step(1, 0.1f);
            // curTime stands at one physics step just after a computation, so these frames count
            // the computations: 30 steps of 0.1 seconds at one per 0.3 make 10. The tolerance
            // absorbs float rounding.
            if (MathF.Abs(yu.curTime - 0.1f) < 1e-4f) computations++;
            speeds.Add(yu.rb!.velocity.Length());
        }
        Assert.Equal(10, computations);
        // An acceleration of 2 over 0.1 seconds adds 0.2 to the speed, and the limit of 1 holds at
        // the end.
        Assert.Equal(0.2f, speeds[0], 4);
        Assert.Equal(1f, speeds[^1], 4);
        Assert.True(Vector3.Dot(Vector3.Normalize(yu.rb!.velocity), Vector3.UnitX) > 0.999f);
        Assert.True(Vector3.Dot(yu.transform.forward, Vector3.UnitX) > 0.999f);
    }

    [Fact]
    public void AWarmComputation_OfAFishAmongTwenty_AllocatesNothing()
    {
        var school = School(s => { s.maxSpeed = 2; s.findFriendDis = 3; s.keepFriendDis = 1; s.keepFriendDisWeight = 1; s.toFriendsCenterWeight = 1; s.keepFriendSpeedWeight = 1; s.randWeight = 1; s.maxCD = 0.1f; });
        // Lays the fish out as a 5 by 4 grid with spacing 1, so each has neighbours within the
        // search distance of 3.
        for (int i = 0; i < 20; i++) Fish(school, new Vector3(i % 5, 0, i / 5));
        // A first round lets the methods be compiled and the friend lists grow to size, so that
        // neither is counted in the measurement.
        foreach (var yu in school.yuqun!) yu.CalculateVelocity();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int round = 0; round < 10; round++)
            foreach (var yu in school.yuqun!) yu.CalculateVelocity();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Without friends much of the steering would have nothing to work on, and zero allocation
        // would prove little.
        Assert.All(school.yuqun!, yu => Assert.NotEmpty(yu.friendsList));
    }
}
