namespace TQ.BT;

/// <summary>
/// Sequence: runs its children one after the other, testing only the running (or first) child's precondition.
/// After the last child finishes it stays on that child until it is transitioned; it does not restart by itself.
/// </summary>
public class BTree_Order : BTree
{
    public int checkedIndex;
    public NodeStatus curStatus;
    public Context_Order? context;

    /// <summary>The child being run, per agent.</summary>
    public sealed class Context_Order : BTContext
    {
        public int curSelectedIndex = -1;
    }

    public BTree_Order() : base(-1) { }

    protected override void OnPrepare(BTData data) => GetContext<Context_Order>(data);

    protected override bool OnCanDoThis(BTData data)
    {
        var c = context = GetContext<Context_Order>(data);
        checkedIndex = HasChild(c.curSelectedIndex) ? c.curSelectedIndex : 0;
        if (GetChild<BTree>(checkedIndex) is { } child && child.CanDoThis(data))
        {
            c.curSelectedIndex = checkedIndex;
            return true;
        }
        return false;
    }

    protected override NodeStatus OnReflesh(BTData data)
    {
        var c = context = GetContext<Context_Order>(data);
        if (GetChild<BTree>(c.curSelectedIndex) is not { } child) return NodeStatus.Finished;
        curStatus = child.Update(data);
        if (curStatus != NodeStatus.Finished) return curStatus;
        c.curSelectedIndex++;
        if (HasChild(c.curSelectedIndex)) return curStatus = NodeStatus.Executing;
        c.curSelectedIndex = ChildCount - 1;
        return NodeStatus.Finished;
    }

    protected override void OnTransition(BTData data)
    {
        var c = context = GetContext<Context_Order>(data);
        GetChild<BTree>(c.curSelectedIndex)?.Transition(data);
        c.curSelectedIndex = -1;
    }
}
