namespace TQ.BT;

/// <summary>
/// An executable node. The tree is shared by every agent: what a run must keep between ticks lives in the agent's
/// <see cref="BTData"/>, one context per node id. The owner ticks a root with <see cref="CanDoThis"/>, then
/// <see cref="Update"/> when it may run or <see cref="Transition"/> when it may not.
/// </summary>
public class BTree : BTNodeBase
{
    /// <summary>What a node reports after a step.</summary>
    public enum NodeStatus
    {
        Idle = 0,
        Transition = 1,
        Executing = 2,
        Finished = 3,
    }

    public static int UNIQUEKEY;

    public int ID { get; }
    public BTrunk? trunk;

    public BTree(int maxChildCount = -1) : base(maxChildCount) => ID = GenID();

    /// <summary>The next node id; after the largest integer the count wraps to 0.</summary>
    public static int GenID()
    {
        UNIQUEKEY = UNIQUEKEY == int.MaxValue ? 0 : UNIQUEKEY + 1;
        return UNIQUEKEY;
    }

    public BTree SetTrunk(BTrunk? precondition)
    {
        trunk = precondition;
        return this;
    }

    public bool CanDoThis(BTData data) => (trunk is null || trunk.IsTrue(data)) && OnCanDoThis(data);

    public NodeStatus Update(BTData data) => OnReflesh(data);

    public void Transition(BTData data) => OnTransition(data);

    /// <summary>
    /// Makes this node's and every descendant's context in <paramref name="data"/> now, so that an agent prepared
    /// when it is made never allocates in a tick, whichever branches it reaches later.
    /// </summary>
    public void Prepare(BTData data)
    {
        OnPrepare(data);
        for (int i = 0; i < ChildCount; i++)
            if (childrenList![i] is BTree child) child.Prepare(data);
    }

    protected virtual void OnPrepare(BTData data) { }

    /// <summary>This node's context in <paramref name="data"/>, made on first use.</summary>
    protected T GetContext<T>(BTData data) where T : BTContext, new()
    {
        if (data.GetValue(ID) is not { } context)
        {
            context = new T();
            data.Add(ID, context);
        }
        return (T)context;
    }

    protected virtual bool OnCanDoThis(BTData data) => true;

    protected virtual NodeStatus OnReflesh(BTData data) => NodeStatus.Finished;

    protected virtual void OnTransition(BTData data) { }
}
