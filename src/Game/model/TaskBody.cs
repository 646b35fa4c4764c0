namespace TQ.FwGame;

/// <summary>The default task body: starts nothing, completes at the first poll, releases nothing.</summary>
public class TaskBody : ITaskBody
{
    public virtual void Run() { }

    public virtual bool Update() => true;

    public virtual void Destroy() { }
}
