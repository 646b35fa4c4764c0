using BenchmarkDotNet.Attributes;
using Engine;
using TQ.FwGame;

namespace Bench;

/// <summary>
/// One frame's tick of 1,000 idle load schedulers (each with one record waiting behind a long load), against queues
/// built on <see cref="List{T}.RemoveAt(int)"/> of the head; a warm tick allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class SchedulerTickBenchmark
{
    const int Count = 1000;
    EngineLoop? _loop;
    string _root = "";
    readonly List<TaskQueuedScheduler> _schedulers = new();
    readonly List<List<ITaskBody>> _naiveQueues = new();
    readonly List<List<ITaskBody>> _naiveRunning = new();

    sealed class LongLoad : TaskBody
    {
        public override bool Update() => false;
    }

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "scheduler-bench", Guid.NewGuid().ToString("N"));
        _loop = new EngineLoop(new EngineOptions
        {
            PersistentDataPath = Path.Combine(_root, "data"),
            StreamingAssetsPath = Path.Combine(_root, "package"),
            TemporaryCachePath = Path.Combine(_root, "cache"),
            ManualClock = true,
        });
        for (int i = 0; i < Count; i++)
        {
            var s = new GameObject("ModelRoot" + i).AddComponent<TaskQueuedScheduler>();
            s.PushTask(new LongLoad(), null, null);
            s.PushTask(new LongLoad(), null, null);
            _schedulers.Add(s);
            _naiveQueues.Add([new LongLoad(), new LongLoad()]);
            _naiveRunning.Add(new List<ITaskBody>());
        }
        Tick();
        NaiveTick();
    }

    [Benchmark(Baseline = true)]
    public int NaiveTick()
    {
        int running = 0;
        for (int i = 0; i < Count; i++)
        {
            var run = _naiveRunning[i];
            for (int k = 0; k < run.Count;)
            {
                if (run[k].Update()) run.RemoveAt(k);
                else k++;
            }
            var queue = _naiveQueues[i];
            if (queue.Count > 0 && run.Count < 1)
            {
                var head = queue[0];
                queue.RemoveAt(0);
                head.Run();
                run.Add(head);
            }
            running += run.Count;
        }
        return running;
    }

    [Benchmark]
    public int Tick()
    {
        int running = 0;
        foreach (var s in _schedulers)
        {
            s.UpdateTaskes();
            running += s.runningCount;
        }
        return running;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _loop?.Dispose();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }
}
