namespace Engine;

/// <summary>Lets a script type wake and update before (negative) or after (positive) the others.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
