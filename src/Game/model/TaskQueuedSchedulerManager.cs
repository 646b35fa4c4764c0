using Engine;
using Game.util;

namespace TQ.FwGame;

/// <summary>
/// The one process-wide ticker of the enabled load schedulers: its late per-frame update ticks each in list order.
/// Removal swaps the last entry into the freed slot, so it is constant time and list order is not kept.
/// </summary>
public class TaskQueuedSchedulerManager : MonoSingleton<TaskQueuedSchedulerManager>
{
    public readonly List<TaskQueuedScheduler> m_TaskQueuedSchedulers = new();

    public override void Init() => EngineObject.KeepAcrossScenes(gameObject);

    public void Add(TaskQueuedScheduler scheduler)
    {
        scheduler.index = m_TaskQueuedSchedulers.Count;
        m_TaskQueuedSchedulers.Add(scheduler);
    }

    /// <summary>Takes the scheduler out; one that is not at its recorded slot (never added, or already removed) is ignored.</summary>
    public void Remove(TaskQueuedScheduler scheduler)
    {
        int i = scheduler.index;
        int last = m_TaskQueuedSchedulers.Count - 1;
        if (i < 0 || i > last || !ReferenceEquals(m_TaskQueuedSchedulers[i], scheduler)) return;
        if (i != last)
        {
            var moved = m_TaskQueuedSchedulers[last];
            m_TaskQueuedSchedulers[i] = moved;
            moved.index = i;
        }
        m_TaskQueuedSchedulers.RemoveAt(last);
    }

    protected override void OnLateUpdate()
    {
        for (int i = 0; i < m_TaskQueuedSchedulers.Count; i++) m_TaskQueuedSchedulers[i].UpdateTaskes();
    }
}
