using TQ.Core;

namespace TQ.FwGame;

/// <summary>The model root's first-in first-out queue of load tasks; this form holds no tasks, so all are finished.</summary>
public class TaskQueuedScheduler : UIPage
{
    public bool IsAllTaskFinished() => true;
}
