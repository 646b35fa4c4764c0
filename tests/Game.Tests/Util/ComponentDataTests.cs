using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using TQ.Utility;

namespace Game.Tests.Util;

/// <summary>The small components of the scene helpers: the trigger listener and the curve holder.</summary>
public sealed class ComponentDataTests : IDisposable
{
    readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void ColliderListener_CallsTheSetCallbacksWithTheOtherCollider_AndSkipsUnsetOnes()
    {
        var zone = new GameObject("zone");
        zone.AddComponent<SphereCollider>().isTrigger = true;
        var listener = zone.AddComponent<ColliderListener>();
        var seen = new List<string>();
        listener.actionTriggerEnter = other => seen.Add("enter " + other.name);
        listener.actionTriggerExit = other => seen.Add("exit " + other.name);
        var player = new GameObject("player");
        player.AddComponent<Rigidbody>();
        player.AddComponent<CapsuleCollider>();

        _engine.Step(2, 0.02f);
        player.transform.position = new Vector3(5, 0, 0);
        _engine.Step(1, 0.02f);

        Assert.Equal(["enter player", "exit player"], seen);
        listener.actionTriggerStay = other => seen.Add("stay " + other.name);
        player.transform.position = Vector3.Zero;
        _engine.Step(2, 0.02f);
        Assert.Equal(["enter player", "exit player", "enter player", "stay player"], seen);
    }

    [Fact]
    public void AnimationData_CopiesItsCurveWithTheObject()
    {
        var go = new GameObject("holder");
        go.AddComponent<AnimationData>().curve = AnimationCurve.Linear(0, 0, 2, 4);

        var copy = EngineObject.Instantiate(go);

        Assert.Equal(3f, copy.GetComponent<AnimationData>()!.curve.Evaluate(1.5f), 4);
    }
}
