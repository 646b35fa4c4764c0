namespace TQ.BT;

/// <summary>The base of the per-agent, per-node records a shared tree keeps its run state in.</summary>
public class BTContext
{
}
