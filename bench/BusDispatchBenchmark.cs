using BenchmarkDotNet.Attributes;
using TQ.Core;

namespace Bench;

/// <summary>One message dispatched to five listeners: the only allocation should be the message itself.</summary>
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

    readonly Facade _facade = new();
    readonly CountingView[] _views = new CountingView[5];

    [GlobalSetup]
    public void Setup()
    {
        for (int i = 0; i < _views.Length; i++)
        {
            _views[i] = new CountingView();
            Controller.instance.RegisterViewCommand(_views[i], ["BENCH", "OTHER"]);
        }
    }

    [Benchmark]
    public bool DispatchToFiveListeners() => _facade.SendMessageCommand("BENCH");
}
