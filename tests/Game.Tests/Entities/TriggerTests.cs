using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Tests.Core;
using TQ.FwGame;

namespace Game.Tests.Entities;

/// <summary>
/// Trigger volumes and the listener that senses them, stepped by the physics as in the game: a listener with a
/// character controller (the local player's body) walks into boxes marked by trigger views.
/// </summary>
public sealed class TriggerTests : FrameworkFixture
{
    readonly List<string> _calls = new();

    TriggerListener Listener(Vector3 at)
    {
        var go = new GameObject("player");
        go.transform.position = at;
        go.AddComponent<CharacterController>();
        var listener = go.AddComponent<TriggerListener>();
        listener.actionTriggerEnter += (id, type) => _calls.Add($"enter {id}/{type}");
        listener.actionTriggerExit += (id, type) => _calls.Add($"exit {id}/{type}");
        return listener;
    }

    static TriggerView Volume(long id, int type, Vector3 at)
    {
        var go = new GameObject("volume " + id);
        go.transform.position = at;
        var view = go.AddComponent<TriggerView>();
        view.SetTrigger(id, type);
        view.CreateBoxTrigger(new Vector3(2, 2, 2), Vector3.Zero);
        return view;
    }

    [Fact]
    public void AVolumeSwitchedOffWhileInside_GivesOneExitOnTriggerDisabled_AndNoneOnTheLaterTriggerExit()
    {
        var listener = Listener(Vector3.Zero);
        var view = Volume(7, 22, Vector3.Zero);
        Engine.Step(3);
        App.SendMessageCommand(TriggerListener.TRIGGER_DISABLED, view);
        App.SendMessageCommand(TriggerListener.TRIGGER_DISABLED, view);
        listener.transform.position = new Vector3(20, 0, 0);
        Engine.Step(3);
        Assert.Equal(["enter 7/22", "exit 7/22"], _calls);
    }

    [Fact]
    public void TriggerDisabled_ReachesEveryListener()
    {
        var first = Listener(Vector3.Zero);
        var second = Listener(new Vector3(0.5f, 0, 0));
        var view = Volume(3, 5, Vector3.Zero);
        Engine.Step(3);
        App.SendMessageCommand(TriggerListener.TRIGGER_DISABLED, view);
        Assert.Equal(["enter 3/5", "enter 3/5", "exit 3/5", "exit 3/5"], _calls);
        Assert.Empty(first.activeTriggerList);
        Assert.Empty(second.activeTriggerList);
    }

    [Fact]
    public void AColliderWithoutATriggerView_GivesNoCall()
    {
        Listener(Vector3.Zero);
        var plain = new GameObject("plain");
        var box = plain.AddComponent<BoxCollider>();
        (box.isTrigger, box.size) = (true, new Vector3(2, 2, 2));
        Engine.Step(3);
        plain.transform.position = new Vector3(20, 0, 0);
        Engine.Step(3);
        Assert.Empty(_calls);
    }

    [Fact]
    public void DestroyingTheListenerInsideTwoVolumes_GivesTwoExits()
    {
        var listener = Listener(Vector3.Zero);
        Volume(1, 4, new Vector3(0.5f, 0, 0));
        var gone = Volume(2, 4, new Vector3(-0.5f, 0, 0));
        Engine.Step(3);
        EngineObject.Destroy(listener.gameObject);
        Engine.Step(3);
        Assert.Equal(4, _calls.Count);
        Assert.Equal(["exit 1/4", "exit 2/4"], _calls.Skip(2).Order());
    }

    public static TheoryData<string, Vector3, float, float> Shapes => new()
    {
        { "sphere", new Vector3(0, 1.5f, 0), 0.7f, 0 },
        { "sphere at", new Vector3(1, 2, 3), 0.7f, 0 },
        { "capsule", new Vector3(0, 0.9f, 0), 0.4f, 1.8f },
        { "capsule at", new Vector3(-1, 0.9f, 2), 0.4f, 1.8f },
        { "box", new Vector3(0, 1, 0), 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void TheCreateTriggerShapes_AreTriggersAtTheirCentres_AndBecomeTheTrigger(string shape, Vector3 center, float radius, float height)
    {
        var view = new GameObject("v").AddComponent<TriggerView>();
        switch (shape)
        {
            case "sphere": view.CreateSphereTrigger(radius, center.Y); break;
            case "sphere at": view.CreateSphereTrigger(radius, center); break;
            case "capsule": view.CreateCapsuleTrigger(radius, height, center.Y); break;
            case "capsule at": view.CreateCapsuleTrigger(radius, height, center); break;
            default: view.CreateBoxTrigger(new Vector3(1, 2, 3), center); break;
        }
        var c = Assert.IsAssignableFrom<Collider>(view.trigger);
        Assert.True(c.isTrigger);
        Assert.Equal(center, c.center);
        switch (c)
        {
            case SphereCollider s: Assert.Equal(radius, s.radius); break;
            case CapsuleCollider k: Assert.Equal((radius, height), (k.radius, k.height)); break;
            case BoxCollider b: Assert.Equal(new Vector3(1, 2, 3), b.size); break;
        }
    }
}
