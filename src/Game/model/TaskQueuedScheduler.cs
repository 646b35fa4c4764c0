using System.Collections;
using TQ.Core;

namespace TQ.FwGame;

/// <summary>
/// The owning object's first-in first-out queue of task bodies, ticked once per frame by
/// <see cref="TaskQueuedSchedulerManager"/> while enabled. A tick first polls the running records in order (a
/// completed one runs its after-action, then leaves the list), then dequeues until one body starts: a record whose
/// before-predicate says false is dropped and the next is tried, so at most one body starts per tick and at most
/// <see cref="maxTaskCount"/> run at once.
/// </summary>
public class TaskQueuedScheduler : UIPage
{
    const string TAG = "TaskQueuedScheduler";

    /// <summary>One queue entry: a body (none for a plain action), an optional veto and an optional after-action.</summary>
    public readonly record struct Task(ITaskBody? task, Func<ITaskBody?, bool>? beforeTaskAction, Action<ITaskBody?>? afterTaskAction);

    public int maxTaskCount = 1;

    /// <summary>The position in the manager's list; -1 when never registered.</summary>
    public int index { get; set; } = -1;

    readonly Queue<Task> taskQueue = new();
    readonly List<Task> runningTaskes = new();

    public int runningCount => runningTaskes.Count;

    protected override void OnEnable() => TaskQueuedSchedulerManager.instance.Add(this);

    protected override void OnDisable()
    {
        // Shutdown must not make a new manager just to leave it.
        if (TaskQueuedSchedulerManager.exists) TaskQueuedSchedulerManager.instance.Remove(this);
    }

    public void PushTask(ITaskBody? task, Func<ITaskBody?, bool>? beforeTaskAction, Action<ITaskBody?>? afterTaskAction) =>
        taskQueue.Enqueue(new Task(task, beforeTaskAction, afterTaskAction));

    /// <summary>Queues <paramref name="action"/> to run when its record is dequeued; it takes no running slot.</summary>
    public void PushAction(Action? action) =>
        taskQueue.Enqueue(new Task(null, _ => { action?.Invoke(); return false; }, null));

    /// <summary>Queues a routine that advances one step per tick once started.</summary>
    public void PushAsyncAction(IEnumerator? routine) => taskQueue.Enqueue(new Task(new EnumrableTaskBody(routine), null, null));

    /// <summary>Abandons the running bodies (no after-actions) and drops the waiting records without any call.</summary>
    public void StopAllTask()
    {
        foreach (var record in runningTaskes) record.task?.Destroy();
        runningTaskes.Clear();
        taskQueue.Clear();
    }

    public bool IsAllTaskFinished() => taskQueue.Count == 0 && runningTaskes.Count == 0;

    /// <summary>The records still waiting; running ones are not counted.</summary>
    public int GetTaskCount() => taskQueue.Count;

    /// <summary>One tick: the completion pass, then the dispatch pass.</summary>
    public void UpdateTaskes()
    {
        for (int i = 0; i < runningTaskes.Count;)
        {
            var record = runningTaskes[i];
            if (record.task is not null && !record.task.Update())
            {
                i++;
                continue;
            }
            record.afterTaskAction?.Invoke(record.task);
            // The after-action may have stopped everything; only remove the record if it is still where it was.
            if (i < runningTaskes.Count && runningTaskes[i] == record) runningTaskes.RemoveAt(i);
        }

        while (taskQueue.Count > 0 && runningTaskes.Count < maxTaskCount)
        {
            var record = taskQueue.Dequeue();
            if (record.beforeTaskAction is not null && !record.beforeTaskAction(record.task)) continue;
            record.task?.Run();
            runningTaskes.Add(record);
            return;
        }
    }
}
