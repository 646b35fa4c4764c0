using System.Numerics;
using Engine;
using Game.Tests.Core;
using TQ.FwGame;

namespace Game.Tests.Model;

/// <summary>A three-bone spring chain stepped by the frame loop: it swings when its root moves, settles back, and snaps back on reset.</summary>
public sealed class SpringBoneTests : FrameworkFixture
{
    /// <summary>root → a → b → tip, each 0.5 below the last.</summary>
    static (SpringBone spring, Transform root, Transform tip) Chain()
    {
        var root = new GameObject("Hair").transform;
        var parent = root;
        foreach (var name in new[] { "a", "b", "tip" })
        {
            var t = new GameObject(name).transform;
            t.SetParent(parent, false);
            t.localPosition = new Vector3(0, -0.5f, 0);
            parent = t;
        }
        var spring = root.gameObject.AddComponent<SpringBone>();
        spring.stiffness = 0.2f;
        spring.damping = 0.2f;
        return (spring, root, parent);
    }

    [Fact]
    public void AMovedRoot_LeavesTheTipBehind_ThenTheChainSettlesBackToItsRestShape()
    {
        var (_, root, tip) = Chain();
        Engine.Step(2, 0.02f);
        Assert.True(Vector3.Distance(tip.position, new Vector3(0, -1.5f, 0)) < 1e-3f);

        root.position = new Vector3(1, 0, 0);
        Engine.Step(1, 0.02f);
        float lag = Vector3.Distance(tip.position, new Vector3(1, -1.5f, 0));
        Assert.True(lag > 0.1f, $"the tip followed at once ({lag})");
        Assert.Equal(0.5f, Vector3.Distance(tip.position, tip.parent!.position), 3);

        Engine.Step(300, 0.02f);
        Assert.True(Vector3.Distance(tip.position, new Vector3(1, -1.5f, 0)) < 0.01f, $"tip at {tip.position}");
    }

    [Fact]
    public void ACollider_KeepsTheParticlesOut()
    {
        var (spring, _, tip) = Chain();
        var ball = new GameObject("ball").AddComponent<SpringBoneCollider>();
        ball.radius = 0.3f;
        ball.transform.position = new Vector3(0.05f, -1.5f, 0);
        spring.colliders.Add(ball);
        Engine.Step(200, 0.02f);
        float gap = Vector3.Distance(tip.position, ball.transform.position);
        Assert.True(gap >= 0.3f + spring.radius - 0.02f, $"the tip sank into the collider ({gap})");
    }

    [Fact]
    public void ResetParticlesPosition_SnapsTheSwingingChainBackAtOnce()
    {
        var (spring, root, tip) = Chain();
        Engine.Step(1, 0.02f);
        root.position = new Vector3(2, 0, 0);
        Engine.Step(1, 0.02f);

        root.gameObject.SendMessage("ResetParticlesPosition");
        Engine.Step(1, 0.02f);

        Assert.True(Vector3.Distance(tip.position, new Vector3(2, -1.5f, 0)) < 1e-3f, $"tip at {tip.position}");
    }
}
