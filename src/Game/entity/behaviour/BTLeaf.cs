namespace TQ.BT;

/// <summary>
/// A leaf action with enter, update and exit steps. Per agent it goes Idle → (enter) Executing → (update says so)
/// Finished → (exit) Idle, one step per tick, or back to Idle through a transition, exiting only when entered.
/// </summary>
public abstract class BTLeaf : BTree
{
    public NodeStatus curStatus;
    public Context_Leaf? context;

    /// <summary>A leaf's run state for one agent.</summary>
    public sealed class Context_Leaf : BTContext
    {
        public NodeStatus curStatus = NodeStatus.Idle;
        public bool needExit;
        public object? userData;
    }

    protected BTLeaf() : base(0) { }

    protected override void OnPrepare(BTData data) => GetContext<Context_Leaf>(data);

    protected override NodeStatus OnReflesh(BTData data)
    {
        var c = context = GetContext<Context_Leaf>(data);
        switch (c.curStatus)
        {
            case NodeStatus.Idle:
                OnEnter(data);
                c.needExit = true;
                c.curStatus = NodeStatus.Executing;
                break;
            case NodeStatus.Executing:
                if (OnUpdate(data) == NodeStatus.Finished) c.curStatus = NodeStatus.Finished;
                break;
            case NodeStatus.Finished:
                if (c.needExit) OnExit(data, NodeStatus.Finished);
                c.curStatus = NodeStatus.Idle;
                c.needExit = false;
                break;
        }
        return curStatus = c.curStatus;
    }

    protected override void OnTransition(BTData data)
    {
        var c = context = GetContext<Context_Leaf>(data);
        if (c.needExit) OnExit(data, NodeStatus.Transition);
        c.curStatus = NodeStatus.Idle;
        c.needExit = false;
    }

    protected abstract void OnEnter(BTData data);

    protected abstract NodeStatus OnUpdate(BTData data);

    protected abstract void OnExit(BTData data, NodeStatus runningStatus);
}
