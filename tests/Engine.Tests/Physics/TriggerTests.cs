using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class TriggerTests : IDisposable
{
    const float Fixed = 0.02f;
    readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    void FixedSteps(int n = 1) => _engine.Step(n, Fixed);

    static (GameObject go, TriggerRecorder events) Sphere(string name, Vector3 at, bool trigger = false, bool body = false)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.AddComponent<SphereCollider>().isTrigger = trigger;
        if (body) go.AddComponent<Rigidbody>().isKinematic = true;
        return (go, go.AddComponent<TriggerRecorder>());
    }

    [Fact]
    public void BodyMovingThroughATrigger_EntersStaysAndExits_OnBothObjects()
    {
        var (_, zone) = Sphere("zone", Vector3.Zero, trigger: true);
        var (mover, player) = Sphere("player", new Vector3(5, 0, 0), body: true);

        FixedSteps();
        Assert.Empty(zone.Events);
        mover.transform.position = new Vector3(0.8f, 0, 0);
        FixedSteps(2);
        mover.transform.position = new Vector3(3, 0, 0);
        FixedSteps(2);

        Assert.Equal(["enter player", "stay player", "exit player"], zone.Events);
        Assert.Equal(["enter zone", "stay zone", "exit zone"], player.Events);
    }

    [Theory]
    [InlineData(false, true, true, false)]   // a trigger and a body: reported
    [InlineData(true, false, false, true)]   // the body may be on the trigger's side
    [InlineData(true, false, true, false)]   // two triggers, no body: nothing
    [InlineData(false, true, false, false)]  // no body at all: nothing
    [InlineData(false, true, false, true)]   // two solid colliders: not a trigger pair
    public void Pair_IsReportedOnlyWithATriggerAndARigidbody(bool firstTrigger, bool firstBody, bool secondTrigger, bool secondBody)
    {
        var (_, a) = Sphere("a", Vector3.Zero, firstTrigger, firstBody);
        Sphere("b", new Vector3(0.5f, 0, 0), secondTrigger, secondBody);

        FixedSteps();

        bool expected = (firstTrigger || secondTrigger) && (firstBody || secondBody);
        Assert.Equal(expected ? ["enter b"] : [], a.Events);
    }

    [Fact]
    public void ColliderOnAChildOfTheBody_IsReportedToTheBodysScriptsToo()
    {
        var (_, zone) = Sphere("zone", Vector3.Zero, trigger: true);
        var root = new GameObject("root");
        root.AddComponent<Rigidbody>();
        var rootEvents = root.AddComponent<TriggerRecorder>();
        var hand = new GameObject("hand");
        hand.transform.SetParent(root.transform, false);
        hand.AddComponent<BoxCollider>();

        FixedSteps();

        Assert.Equal(["enter hand"], zone.Events);
        Assert.Equal(["enter zone"], rootEvents.Events);
    }

    [Fact]
    public void TwoCollidersOfOneBody_DoNotTriggerEachOther()
    {
        var (go, events) = Sphere("body", Vector3.Zero, trigger: true, body: true);
        var part = new GameObject("part");
        part.transform.SetParent(go.transform, false);
        part.AddComponent<SphereCollider>();

        FixedSteps();

        Assert.Empty(events.Events);
    }

    [Fact]
    public void DeactivatingOneSide_EndsThePair_AndOnlyTheOtherSideHearsIt()
    {
        var (_, zone) = Sphere("zone", Vector3.Zero, trigger: true);
        var (mover, player) = Sphere("player", Vector3.Zero, body: true);
        FixedSteps();

        mover.SetActive(false);
        FixedSteps(2);

        Assert.Equal(["enter player", "exit player"], zone.Events);
        Assert.Equal(["enter zone"], player.Events);
    }

    [Fact]
    public void DestroyedCollider_EndsThePairOnTheSurvivingSide()
    {
        var (_, zone) = Sphere("zone", Vector3.Zero, trigger: true);
        var (mover, _) = Sphere("player", Vector3.Zero, body: true);
        FixedSteps();

        EngineObject.Destroy(mover);
        FixedSteps();

        Assert.Equal(["enter player", "exit player"], zone.Events);
    }

    [Fact]
    public void FailingCallback_IsLogged_AndTheOtherSideIsStillTold()
    {
        var zone = new GameObject("zone");
        zone.AddComponent<SphereCollider>().isTrigger = true;
        zone.AddComponent<Throwing>();
        var (_, player) = Sphere("player", Vector3.Zero, body: true);
        var logged = new List<string>();
        Action<string, string, LogType> record = (text, _, _) => logged.Add(text);
        Log.MessageReceived += record;
        try { FixedSteps(); }
        finally { Log.MessageReceived -= record; }

        Assert.Equal(["enter zone"], player.Events);
        Assert.Contains(logged, l => l.Contains("OnTriggerEnter of Throwing"));
    }

    [Fact]
    public void InACrowd_ABodyCrossingATrigger_EntersAndExitsOnceEach_AndNothingElseIsReported()
    {
        // 300 monsters, each a trigger capsule, a solid box and a sphere, with a kinematic body, standing still in a grid.
        var crowd = new List<TriggerRecorder>();
        for (int i = 0; i < 300; i++)
        {
            var monster = new GameObject($"monster {i}");
            monster.transform.position = new Vector3(i % 20 * 3, 0, i / 20 * 3);
            monster.AddComponent<Rigidbody>().isKinematic = true;
            monster.AddComponent<CapsuleCollider>().isTrigger = true;
            monster.AddComponent<BoxCollider>().center = new Vector3(0, 1, 0);
            monster.AddComponent<SphereCollider>().radius = 0.3f;
            crowd.Add(monster.AddComponent<TriggerRecorder>());
        }
        var (_, zone) = Sphere("zone", new Vector3(-30, 0, 0), trigger: true);
        var (walker, events) = Sphere("walker", new Vector3(-30, 0, 10), body: true);

        for (int z = 10; z >= -10; z--)
        {
            walker.transform.position = new Vector3(-30, 0, z * 0.5f);
            FixedSteps();
        }

        Assert.Equal(["enter walker", "exit walker"], zone.Events.Where(e => !e.StartsWith("stay")));
        Assert.Equal(["enter zone", "exit zone"], events.Events.Where(e => !e.StartsWith("stay")));
        Assert.All(crowd, r => Assert.Empty(r.Events));
    }

    [Fact]
    public void CharacterController_CountsAsABody_ForTriggerEvents()
    {
        var (_, zone) = Sphere("zone", Vector3.Zero, trigger: true);
        var player = new GameObject("player");
        player.transform.position = new Vector3(0, 0, -3);
        var controller = player.AddComponent<CharacterController>();
        FixedSteps();

        controller.Move(new Vector3(0, 0, 3));
        FixedSteps();

        Assert.Equal(["enter player"], zone.Events);
    }

    sealed class Throwing : Script
    {
        protected internal override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("broken");
    }
}
