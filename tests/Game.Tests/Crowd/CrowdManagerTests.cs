using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.Physics;
using TQ.Core;
using TQ.Mowing;

namespace Game.Tests.Crowd;

/// <summary>The crowd manager driven as the scripts drive it: numbered messages from Lua, its physics step, taps.</summary>
public sealed class CrowdManagerTests : CrowdFixture
{
    Monster Only => Assert.Single(MeshAnimatorManager.monsters);

    static Transform PlayerAt(Vector3 position)
    {
        var player = new GameObject("player").transform;
        player.position = position;
        MeshAnimatorManager.Player = player;
        return player;
    }

    static void Ground()
    {
        var ground = new GameObject("ground").AddComponent<BoxCollider>();
        ground.size = new Vector3(100, 1, 100);
        ground.transform.position = new Vector3(0, -0.5f, 0);
    }

    [Fact]
    public void Create_PlacesTheMonsterFacingTheAngleAndAnswers36()
    {
        Manager();
        CreateFromLua("id = 7001, x = 150, y = 0, z = -250, w = 90");

        var monster = Only;
        Assert.Equal(7001, monster.GBID);
        Assert.Equal("7001", monster.obj.name);
        Assert.Equal(new Vector3(1.5f, 0, -2.5f), monster.obj.transform.position);
        Assert.Equal(90, monster.obj.transform.eulerAngles.Y, 3);
        Assert.Equal(["36:7001:7001"], Heard);
        Assert.Same(monster.data.animator, Assert.Single(MeshAnimatorManager.animators));
        Assert.Equal(0.6f, monster.obj.GetComponents<CapsuleCollider>().Single(c => c.isTrigger).radius, 4);
    }

    [Fact]
    public void Create_TheFirstCreationOfAModelSetsItsTuning()
    {
        Manager();
        CreateFromLua("id = 1", "speed = 30, warngDis = 50");
        CreateFromLua("id = 2", "speed = 12, warngDis = 10");

        Assert.All(MeshAnimatorManager.monsters, m =>
        {
            Assert.Equal(30, m.data.animator!.tempSpeed);
            Assert.Equal(5, m.data.warngDis, 4);
        });
    }

    [Fact]
    public void Monster_SpawnsRunsAtThePlayerClosesInAttacksAndWalksBack()
    {
        Manager();
        Ground();
        PlayerAt(Vector3.Zero);
        CreateFromLua("id = 9, x = 0, y = 0, z = 800, w = 180");
        var m = Only;
        var clips = new List<string>();
        void Run(int steps, Func<bool>? until = null)
        {
            for (int i = 0; i < steps && until?.Invoke() != true; i++)
            {
                Steps(1);
                var name = m.data.animator!.currentAnimation!.name;
                if (clips.Count == 0 || clips[^1] != name) clips.Add(name);
            }
        }
        float Distance() => Vector3.Distance(m.obj.transform.position with { Y = 0 }, Vector3.Zero);

        Run(200, () => m.data.wasBorn);
        Assert.True(m.data.wasBorn);
        Assert.Equal(m.data.animator!.tempSpeed, m.data.animator.speed);
        Assert.False(m.obj.GetComponent<Rigidbody>()!.isKinematic);
        float spawned = Distance();
        Run(400, () => Distance() < m.data.warngDis);
        Assert.InRange(Distance(), 0, m.data.warngDis);
        Assert.Contains("run", clips);

        // Singled out at the end of a stay phase: it closes in to its range, attacks once and walks back.
        m.data.targetted = true;
        m.data.moveTime = 0;
        float range = m.data.fightDis;
        Run(600, () => m.data.attacked);
        Assert.True(m.data.attacked);
        Assert.Contains("42:9", Heard);
        Assert.InRange(Distance(), 0, range);
        Run(600, () => !m.data.targetted);
        Assert.False(m.data.targetted);

        int at = clips.IndexOf("spawn");
        Assert.Equal(0, at);
        Assert.True(clips.IndexOf("skill1") > clips.IndexOf("run"), string.Join(" ", clips));
        Assert.Equal("walk", clips[clips.LastIndexOf("skill1") + 1]);
        Assert.True(spawned > 7);
    }

    [Theory]
    [InlineData(20f)]
    [InlineData(100f)]
    public void BornAndAttack_EndAtAnyAnimationRate(float speed)
    {
        Manager();
        Ground();
        PlayerAt(Vector3.Zero);
        CreateFromLua("id = 3, x = 0, y = 0, z = 230, w = 180");
        var m = Only;
        Steps(1);
        m.data.animator!.speed = speed;
        for (int i = 0; i < 100 && !m.data.wasBorn; i++) Steps(1);
        Assert.True(m.data.wasBorn);

        m.data.moveTime = 0;
        m.data.targetted = true;
        m.data.fightDis = 5;
        m.data.animator.tempSpeed = speed;
        m.data.animator.speed = speed;
        for (int i = 0; i < 200 && !m.data.attacked; i++)
        {
            m.data.moveTime = 0;
            Steps(1);
        }
        Assert.True(m.data.attacked, "the attack never ended");
        Assert.Contains("42:3", Heard);
    }

    [Theory]
    [InlineData(27, "hit1", "die1")]
    [InlineData(-12, "hit", "die")]
    [InlineData(17, "hit1", "die1")]
    [InlineData(20, "hit2", "die2")]
    [InlineData(-3, "hit", "die")]
    public void HitAndDeath_PlayTheClipOfTheSkillKind(int skill, string hit, string die)
    {
        Manager();
        CreateFromLua("id = 4, x = 0, y = 0, z = 0");
        var m = Only;
        Steps(1);

        Lua($"Messager.BroadcastLuaTable(Messager.CROWD_HIT, {{ id = 4, skillId = {skill} }})");
        Assert.True(m.hitting);
        Assert.Equal(hit, m.data.animator!.currentAnimation!.name);

        Lua($"Messager.BroadcastLuaTable(Messager.CROWD_DIED, {{ id = 4, skillId = {skill} }})");
        Assert.True(m.died);
        Assert.Equal(die, m.data.animator.currentAnimation!.name);
        Assert.Empty(m.obj.GetComponents<CapsuleCollider>());

        Lua("Messager.BroadcastLuaTable(Messager.CROWD_HIT, { id = 4, skillId = 1 })");
        Lua("Messager.BroadcastLuaTable(Messager.CROWD_HIT, { id = 404, skillId = 1 })");
        Assert.Equal(die, m.data.animator.currentAnimation!.name);
        Steps(100);
        Assert.Equal(0, m.data.animator.speed);
        Assert.Null(m.data.animator.OnAnimationFinished);
    }

    [Fact]
    public void Hit_TwiceRunsBothCallbacksOnceAndReturnsToIdle()
    {
        Manager();
        CreateFromLua("id = 5, x = 0, y = 0, z = 0");
        var m = Only;
        Steps(1);
        Lua("Messager.BroadcastLuaTable(Messager.CROWD_HIT, { id = 5, skillId = 3 })");
        Steps(2);
        Lua("Messager.BroadcastLuaTable(Messager.CROWD_HIT, { id = 5, skillId = 3 })");
        Assert.Equal(2, m.data.animator!.OnAnimationFinished!.GetInvocationList().Length);

        for (int i = 0; i < 100 && m.hitting; i++) Steps(1);
        Assert.False(m.hitting);
        Assert.Equal("idle3", m.data.animator.currentAnimation!.name);
        Assert.Null(m.data.animator.OnAnimationFinished);
    }

    [Fact]
    public void Remove_DuringAHitKeepsTheListsParallelAndAnswers40()
    {
        Manager();
        for (int id = 1; id <= 3; id++) CreateFromLua($"id = {id}, x = {id * 300}, y = 0, z = 0");
        Steps(1);
        var second = MeshAnimatorManager.monsters[1];
        Lua("Messager.BroadcastLuaTable(Messager.CROWD_HIT, { id = 2, skillId = 5 })");

        Lua("Messager.BroadcastLuaTable(Messager.CROWD_DESTROY, { id = 2 })");
        Lua("Messager.BroadcastLuaTable(Messager.CROWD_DESTROY, { id = 2 })");

        Assert.Equal([1L, 3L], MeshAnimatorManager.monsters.Select(m => m.GBID));
        Assert.Equal(MeshAnimatorManager.monsters.Select(m => m.data.animator), MeshAnimatorManager.animators);
        Assert.False(second.obj.IsAlive());
        Assert.Equal(["40:2"], Heard.Where(h => h.StartsWith("40:")));
        Steps(5);
    }

    [Fact]
    public void LeaveMap_EmptiesBothListsAndEndsEveryMonster()
    {
        Manager();
        Lua("Messager.BroadcastLuaTable(Messager.LEAVE_MAP, {})");
        for (int id = 1; id <= 2; id++) CreateFromLua($"id = {id}, x = {id * 300}, y = 0, z = 0");
        Steps(1);

        Lua("Messager.BroadcastLuaTable(Messager.LEAVE_MAP, {})");

        Assert.Empty(MeshAnimatorManager.monsters);
        Assert.Empty(MeshAnimatorManager.animators);
        Assert.Equal(["40:1", "40:2"], Heard.Where(h => h.StartsWith("40:")).Order());
        Assert.Null(GameObject.Find("1"));
    }

    [Fact]
    public void Create_WithoutAPlayerSet_TakesTheLocalPlayersBody()
    {
        Manager();
        MeshAnimatorManager.Player = null;
        var main = new GameObject("main").AddComponent<TQ.Entites.EntityMainPlayer>();
        var body = new GameObject("PlayerBody").transform;
        body.SetParent(main.transform, false);
        TQ.Entites.EntityMainPlayer.p = main;
        try
        {
            CreateFromLua("id = 8, x = 0, y = 0, z = 800, w = 180");
            Assert.Same(body, MeshAnimatorManager.Player);
            Assert.Same(body, Only.player);
        }
        finally
        {
            TQ.Entites.EntityMainPlayer.p = null;
            MeshAnimatorManager.Player = null;
        }
    }

    [Fact]
    public void Create_BeforeThePlayerExists_MonstersStayPut()
    {
        Manager();
        Ground();
        MeshAnimatorManager.Player = null;
        CreateFromLua("id = 6, x = 0, y = 0, z = 800, w = 180");
        var m = Only;
        var clips = new HashSet<string>();
        void Run(int steps)
        {
            for (int i = 0; i < steps; i++)
            {
                Steps(1);
                clips.Add(m.data.animator!.currentAnimation!.name);
            }
        }
        Run(300);
        Assert.True(m.data.wasBorn);

        // A stay phase singles a monster out one time in 21; without a player to close in on, it keeps milling about.
        m.data.targetted = true;
        m.data.moveTime = 0;
        Run(100);
        Assert.DoesNotContain("run", clips);
        Assert.InRange(Vector3.Distance(m.obj.transform.position with { Y = 0 }, new Vector3(0, 0, 8)), 0, 6);
    }

    [Theory]
    [InlineData(0.005f, 0)]
    [InlineData(0.02f, 1)]
    [InlineData(0.3f, 15)]
    public void Tick_RunsOncePerFrameWithTheFrameDeltaWhateverThePhysicsSteps(float frame, int physicsSteps)
    {
        // The crowd draws its phases at random: a fixed seed keeps this monster in its stay phase at the measured
        // frame, whichever tests drew from the shared generator before.
        global::Engine.Random.InitState(7);
        Manager();
        Ground();
        MeshAnimatorManager.Player = null;
        CreateFromLua("id = 4, x = 0, y = 0, z = 800, w = 180");
        var m = Only;
        Steps(300);
        Assert.True(m.data.wasBorn);
        m.data.moveTime = 5;
        m.data.dir = Vector3.UnitX;
        m.data.speed = 1;
        var counter = new GameObject("steps").AddComponent<StepCounter>();
        var before = m.obj.transform.position;

        Engine.Step(1, frame);

        Assert.Equal(physicsSteps, counter.steps);
        Assert.Equal(frame, m.data.deltaTime);
        Assert.Equal(5 - frame, m.data.moveTime, 5);
        Assert.Equal(before.X + frame, m.obj.transform.position.X, 4);
    }

    [Fact]
    public void WarmCrowdFrames_AllocateNothing()
    {
        Manager();
        Ground();
        // Far enough that no monster reaches it to attack: the fixture's listener of attacks makes a string of each.
        PlayerAt(new Vector3(0, 0, -100));
        for (int i = 0; i < 20; i++) CreateFromLua($"id = {100 + i}, x = {(i % 5) * 150 - 300}, y = 0, z = {600 + (i / 5) * 150}, w = 180");
        for (int i = 0; i < 600; i++) Engine.Step(1, 1 / 60f);
        Assert.All(MeshAnimatorManager.monsters, m => Assert.True(m.data.wasBorn));

        // The best of a few windows: work of the test runner that lands on this thread now and then is not the crowd's.
        long perFrame = long.MaxValue;
        for (int window = 0; window < 3 && perFrame > 0; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 120; i++) Engine.Step(1, 1 / 60f);
            perFrame = Math.Min(perFrame, (GC.GetAllocatedBytesForCurrentThread() - before) / 120);
        }

        Assert.Equal(0, perFrame);
        Assert.DoesNotContain(Heard, h => h.StartsWith("42:", StringComparison.Ordinal));
    }

    sealed class StepCounter : Script
    {
        public int steps;
        protected override void OnFixedUpdate() => steps++;
    }

    [Theory]
    [InlineData(0.02f)]
    [InlineData(1 / 60f)]
    [InlineData(0.1f)]
    public void LookPlayer_TurnsAsFarInASecondAtAnyFrameRate(float frame)
    {
        Manager();
        PlayerAt(new Vector3(10, 0, 0));
        CreateFromLua("id = 5, x = 0, y = 0, z = 0, w = 0");
        var m = Only;
        for (float t = 0; t < 0.999f; t += frame) m.LookPlayer(frame);

        // 50 physics steps each turning 2 × 0.02 of the remaining way from 90 degrees off.
        Assert.Equal(90 - 90 * MathF.Pow(0.96f, 50), m.obj.transform.eulerAngles.Y, 0);
    }

    sealed class Mouse : IInputDevice
    {
        public bool down;
        public Vector2 at;
        public bool IsKeyDown(Key key) => false;
        public bool IsMouseButtonDown(int button) => button == 0 && down;
        public Vector2 MousePosition => at;
        public Vector2 ScrollDelta => Vector2.Zero;
        public string TypedText => "";
    }

    [Theory]
    [InlineData("on the crowd layer", true)]
    [InlineData("on another layer", false)]
    [InlineData("not registered", false)]
    public void Tap_OnARegisteredMonsterSends41(string where, bool sends)
    {
        Manager();
        var camera = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        camera.transform.position = new Vector3(0, 1, -10);
        CreateFromLua("id = 8, x = 0, y = 0, z = 0, w = 180");
        var m = Only;
        if (where == "on another layer") m.obj.layer = 0;
        if (where == "not registered") { MeshAnimatorManager.monsters.Clear(); MeshAnimatorManager.animators.Clear(); }
        var mouse = new Mouse { at = new Vector2(Screen.width / 2f, Screen.height / 2f) };
        Input.UseInputDevice(mouse);
        try
        {
            Engine.Step();
            mouse.down = true;
            Engine.Step();
            Engine.Step();
            mouse.down = false;
            Engine.Step();
        }
        finally { Input.UseInputDevice(null); }

        Assert.Equal(sends ? ["41:8"] : [], Heard.Where(h => h.StartsWith("41:")));
    }
}
