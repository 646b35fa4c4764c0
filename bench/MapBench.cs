using BenchmarkDotNet.Attributes;
using Game.util;

namespace Bench;

/// <summary>The program's hash map against the platform dictionary: keyed lookups and full walks, allocations counted.</summary>
[MemoryDiagnoser]
public class MapBench
{
    [Params(100, 10000)]
    public int Count;

    Map<int, int> _map = null!;
    Dictionary<int, int> _dictionary = null!;
    int[] _probes = null!;

    [GlobalSetup]
    public void Setup()
    {
        _map = new Map<int, int>();
        _dictionary = new Dictionary<int, int>();
        var random = new System.Random(7);
        for (int i = 0; i < Count; i++)
        {
            int key = random.Next();
            if (_dictionary.TryAdd(key, i)) _map.Add(key, i);
        }
        // Half hits, half misses.
        _probes = new int[1024];
        var keys = _dictionary.Keys.ToArray();
        for (int i = 0; i < _probes.Length; i++) _probes[i] = (i & 1) == 0 ? keys[random.Next(keys.Length)] : -1 - i;
    }

    [Benchmark(Baseline = true)]
    public int DictionaryLookup()
    {
        int sum = 0;
        foreach (var key in _probes)
            if (_dictionary.TryGetValue(key, out var v)) sum += v;
        return sum;
    }

    [Benchmark]
    public int MapLookup()
    {
        int sum = 0;
        foreach (var key in _probes)
            if (_map.TryGetValue(key, out var v)) sum += v;
        return sum;
    }

    [Benchmark]
    public int DictionaryWalk()
    {
        int sum = 0;
        foreach (var pair in _dictionary) sum += pair.Value;
        return sum;
    }

    [Benchmark]
    public int MapCursorWalk()
    {
        int sum = 0;
        _map.Begin();
        while (_map.Next()) sum += _map.Value;
        return sum;
    }

    [Benchmark]
    public int MapEnumeratorWalk()
    {
        int sum = 0;
        foreach (var pair in _map) sum += pair.Value;
        return sum;
    }
}
