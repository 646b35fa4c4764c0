using TQ.BT;
using static TQ.BT.BTree;

namespace Game.Tests.Behaviour;

public sealed class BehaviourTreeTests
{
    /// <summary>A leaf that logs its steps and answers its update from a script of statuses (the last one repeating).</summary>
    sealed class Step(string name, List<string> log, params NodeStatus[] updates) : BTLeaf
    {
        int _calls;
        protected override void OnEnter(BTData data) => log.Add(name + ".enter");
        protected override NodeStatus OnUpdate(BTData data)
        {
            log.Add(name + ".update");
            return updates[Math.Min(_calls++, updates.Length - 1)];
        }
        protected override void OnExit(BTData data, NodeStatus runningStatus) => log.Add($"{name}.exit({runningStatus})");
    }

    /// <summary>A precondition read from a flag the test sets.</summary>
    sealed class Flag(Func<bool> value) : BTrunk_Leaf
    {
        public override bool IsTrue(BTData data) => value();
    }

    static NodeStatus Tick(BTree root, BTData data)
    {
        if (root.CanDoThis(data)) return root.Update(data);
        root.Transition(data);
        return NodeStatus.Transition;
    }

    [Fact]
    public void Leaf_EntersUpdatesAndExitsOverThreeTicks()
    {
        var log = new List<string>();
        var leaf = new Step("a", log, NodeStatus.Finished);
        var data = new BTData();

        var answers = Enumerable.Range(0, 4).Select(_ => Tick(leaf, data)).ToArray();

        Assert.Equal([NodeStatus.Executing, NodeStatus.Finished, NodeStatus.Idle, NodeStatus.Executing], answers);
        Assert.Equal(["a.enter", "a.update", "a.exit(Finished)", "a.enter"], log);
    }

    [Fact]
    public void Leaf_KeepsItsRunStatePerAgent()
    {
        var log = new List<string>();
        var leaf = new Step("a", log, NodeStatus.Executing);
        BTData first = new(), second = new();

        Tick(leaf, first);
        Tick(leaf, first);
        Tick(leaf, second);

        Assert.Equal(["a.enter", "a.update", "a.enter"], log);
    }

    [Theory]
    // A was still running when B took over: A leaves by transition before B enters.
    [InlineData(NodeStatus.Executing, "a.enter a.update a.exit(Transition) b.enter")]
    // A had just finished: it is not transitioned, and its exit never runs.
    [InlineData(NodeStatus.Finished, "a.enter a.update b.enter")]
    public void Priority_SwitchingAwayFromARunningChild_TransitionsItFirst(NodeStatus aUpdate, string expected)
    {
        var log = new List<string>();
        bool useA = true;
        var root = new BTree_Prior();
        root.AddChild(new Step("a", log, aUpdate).SetTrunk(new Flag(() => useA)));
        root.AddChild(new Step("b", log, NodeStatus.Executing));
        var data = new BTData();

        Tick(root, data);
        Tick(root, data);
        useA = false;
        Tick(root, data);

        Assert.Equal(expected, string.Join(" ", log));
    }

    [Fact]
    public void Sequence_AnswersFinishedWhenItsLastChildFinishesAndStaysOnIt()
    {
        var log = new List<string>();
        var sequence = new BTree_Order();
        sequence.AddChild(new Step("a", log, NodeStatus.Finished));
        sequence.AddChild(new Step("b", log, NodeStatus.Finished));
        var data = new BTData();

        var answers = Enumerable.Range(0, 7).Select(_ => Tick(sequence, data)).ToArray();

        // a finishes and the sequence moves on (a is left finished, never exited); b finishes: the sequence's own
        // finish; then it stays on b, which exits, enters anew and finishes again.
        Assert.Equal([NodeStatus.Executing, NodeStatus.Executing, NodeStatus.Executing, NodeStatus.Finished, NodeStatus.Idle, NodeStatus.Executing, NodeStatus.Finished], answers);
        Assert.Equal(["a.enter", "a.update", "b.enter", "b.update", "b.exit(Finished)", "b.enter", "b.update"], log);
    }

    [Fact]
    public void Sequence_TestsOnlyTheRunningChildsPrecondition()
    {
        var log = new List<string>();
        bool secondMayRun = false;
        var sequence = new BTree_Order();
        sequence.AddChild(new Step("a", log, NodeStatus.Finished));
        sequence.AddChild(new Step("b", log, NodeStatus.Executing).SetTrunk(new Flag(() => secondMayRun)));
        var data = new BTData();

        Assert.True(sequence.CanDoThis(data));
        for (int i = 0; i < 2; i++) Tick(sequence, data);
        Assert.False(sequence.CanDoThis(data));
        secondMayRun = true;
        Assert.True(sequence.CanDoThis(data));
    }

    [Fact]
    public void AddChild_PastTheLimitIsDroppedAndStillChains()
    {
        var one = new BTrunk_Not(new Flag(() => true));
        var extra = new Flag(() => false);

        Assert.Same(one, one.AddChild(extra));
        Assert.Equal(1, one.ChildCount);
        Assert.False(one.IsTrue(new BTData()));
        Assert.Null(one.GetChild<BTrunk>(1));
    }

    [Fact]
    public void GenID_WrapsToZeroAfterTheLargestInteger()
    {
        int saved = UNIQUEKEY;
        try
        {
            UNIQUEKEY = int.MaxValue - 1;
            Assert.Equal([int.MaxValue, 0, 1], new[] { GenID(), GenID(), GenID() });
        }
        finally { UNIQUEKEY = saved; }
    }
}
