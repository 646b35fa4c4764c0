using BenchmarkDotNet.Attributes;
using TQ.SceneLoad;

namespace Bench;

/// <summary>
/// The scene loader's priority queue: 1,000 weights pushed and all popped heaviest first, against a list sorted
/// before each pop (the same order, checked in the setup).
/// Run: dotnet run -c Release --project bench -- --filter '*SceneLoadQueueBench*' --job short
/// </summary>
[MemoryDiagnoser]
public class SceneLoadQueueBench
{
    const int Count = 1000;
    float[] _weights = [];
    readonly PriorityQueue<float> _queue = new(Count);
    readonly List<float> _list = new(Count);

    [GlobalSetup]
    public void Setup()
    {
        var random = new System.Random(9);
        _weights = Enumerable.Range(0, Count).Select(_ => (float)random.Next(100)).ToArray();
        if (Heap() != SortedList()) throw new InvalidOperationException("the queue and the sorted list disagree");
    }

    [Benchmark]
    public float Heap()
    {
        foreach (var w in _weights) _queue.Push(w);
        float order = 0;
        for (int i = 0; _queue.Count > 0; i++) order += _queue.Pop() * i;
        return order;
    }

    [Benchmark(Baseline = true)]
    public float SortedList()
    {
        _list.AddRange(_weights);
        float order = 0;
        for (int i = 0; _list.Count > 0; i++)
        {
            _list.Sort(static (a, b) => b.CompareTo(a));
            order += _list[0] * i;
            _list.RemoveAt(0);
        }
        return order;
    }
}
