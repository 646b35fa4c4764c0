namespace TQ.BT;

/// <summary>
/// Priority selector: each tick runs the first child whose precondition holds. When the choice changes, the child
/// that was running is transitioned out first; a child that had just finished is left as it is.
/// </summary>
public class BTree_Prior : BTree
{
    public NodeStatus curStatus;
    public Context_Pri? context;

    /// <summary>The child chosen in this tick's check and the child being run, per agent.</summary>
    public sealed class Context_Pri : BTContext
    {
        public int curSelectedIndex = -1;
        public int lasSelectedIndex = -1;
    }

    public BTree_Prior() : base(-1) { }

    protected override void OnPrepare(BTData data) => GetContext<Context_Pri>(data);

    protected override bool OnCanDoThis(BTData data)
    {
        var c = context = GetContext<Context_Pri>(data);
        c.curSelectedIndex = -1;
        for (int i = 0; i < ChildCount; i++)
        {
            if (GetChild<BTree>(i) is { } child && child.CanDoThis(data))
            {
                c.curSelectedIndex = i;
                return true;
            }
        }
        return false;
    }

    protected override NodeStatus OnReflesh(BTData data)
    {
        var c = context = GetContext<Context_Pri>(data);
        curStatus = NodeStatus.Finished;
        if (c.curSelectedIndex != c.lasSelectedIndex)
        {
            if (GetChild<BTree>(c.lasSelectedIndex) is { } previous) previous.Transition(data);
            c.lasSelectedIndex = c.curSelectedIndex;
        }
        if (GetChild<BTree>(c.lasSelectedIndex) is not { } running) return NodeStatus.Finished;
        curStatus = running.Update(data);
        if (curStatus == NodeStatus.Finished) c.lasSelectedIndex = -1;
        return curStatus;
    }

    protected override void OnTransition(BTData data)
    {
        var c = context = GetContext<Context_Pri>(data);
        if (GetChild<BTree>(c.lasSelectedIndex) is { } running) running.Transition(data);
        c.lasSelectedIndex = -1;
    }
}
