using BenchmarkDotNet.Attributes;
using TQ.Core;

namespace Bench;

/// <summary>
/// One message dispatched to five listeners through the bus, against a plain dictionary of listener arrays doing
/// the same walk; with 0 or 1,000 listeners registered for other messages, which the dispatch must not feel.
/// </summary>
[MemoryDiagnoser]
public class BusDispatchBenchmark
{
    sealed class CountingView : IView
    {
        public int Count;
        public Facade? facade => Facade.instance;
        public string[]? messages => null;
        public void OnMessage(IMessage message) => Count++;
    }

    [Params(0, 1000)]
    public int Unrelated;

    Facade _facade = null!;
    readonly Dictionary<string, IView[]> _baseline = new();

    [GlobalSetup]
    public void Setup()
    {
        Controller.ResetInstance();
        _facade = new Facade();
        var listeners = new IView[5];
        for (int i = 0; i < listeners.Length; i++)
        {
            listeners[i] = new CountingView();
            Controller.instance.RegisterViewCommand(listeners[i], ["BENCH", "OTHER"]);
        }
        for (int i = 0; i < Unrelated; i++)
        {
            var other = new CountingView();
            Controller.instance.RegisterViewCommand(other, ["UNRELATED_" + i]);
            _baseline["UNRELATED_" + i] = [other];
        }
        _baseline["BENCH"] = listeners;
    }

    [Benchmark(Baseline = true)]
    public bool DictionaryOfListenerArrays()
    {
        var message = new Message("BENCH");
        if (!_baseline.TryGetValue(message.name, out var views)) return false;
        foreach (var view in views)
        {
            view.OnMessage(message);
            if (message.handled) break;
        }
        return true;
    }

    [Benchmark]
    public bool Bus() => _facade.SendMessageCommand("BENCH");
}
