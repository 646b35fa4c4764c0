namespace TQ.BT;

/// <summary>A precondition attached to a node: a boolean expression over the agent's record.</summary>
public abstract class BTrunk : BTNodeBase
{
    protected BTrunk(int maxChildCount) : base(maxChildCount) { }

    public abstract bool IsTrue(BTData data);
}

/// <summary>A precondition over exactly one child precondition.</summary>
public abstract class BTrunkOne : BTrunk
{
    protected BTrunkOne(BTrunk child) : base(1) => AddChild(child);

    protected BTrunk Child => GetChild<BTrunk>(0)!;
}

/// <summary>True when its child is true.</summary>
public sealed class BTrunk_Yes : BTrunkOne
{
    public BTrunk_Yes(BTrunk child) : base(child) { }

    public override bool IsTrue(BTData data) => Child.IsTrue(data);
}

/// <summary>True when its child is false.</summary>
public sealed class BTrunk_Not : BTrunkOne
{
    public BTrunk_Not(BTrunk child) : base(child) { }

    public override bool IsTrue(BTData data) => !Child.IsTrue(data);
}

/// <summary>The base of concrete conditions: a precondition without children.</summary>
public abstract class BTrunk_Leaf : BTrunk
{
    protected BTrunk_Leaf() : base(0) { }
}
