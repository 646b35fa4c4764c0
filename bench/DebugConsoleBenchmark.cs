using BenchmarkDotNet.Attributes;
using Engine;
using Framework;

namespace Bench;

/// <summary>
/// One frame of the debug tool open on its console holding 10,000 messages collapsed (500 distinct texts), against
/// the scan a console without kept repeat counts makes on every draw: each message compared with all earlier ones and
/// counted over the whole list. The frame should stay under 2 ms.
/// </summary>
[MemoryDiagnoser]
public class DebugConsoleBenchmark
{
    EngineLoop? _loop;
    string _root = "";
    readonly List<DebugConsolePanel.Node> _nodes = new();

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "debug-console-bench", Guid.NewGuid().ToString("N"));
        _loop = new EngineLoop(new EngineOptions
        {
            PersistentDataPath = Path.Combine(_root, "data"),
            StreamingAssetsPath = Path.Combine(_root, "package"),
            TemporaryCachePath = Path.Combine(_root, "cache"),
            ManualClock = true,
            DevelopmentBuild = true,
        });
        Log.WriteToConsole = false;
        DebugTool.visible = true;
        var tool = DebugTool.instance;
        tool.minimize = false;
        for (int i = 0; i < DebugConsolePanel.MaxNodes; i++)
        {
            var text = "message " + (i % 500);
            tool.console.OnLog(text, "", LogType.Error);
            _nodes.Add(new DebugConsolePanel.Node(LogType.Error, text, ""));
        }
        for (int i = 0; i < 3; i++) _loop.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _loop?.Dispose();
        Log.WriteToConsole = true;
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    [Benchmark(Description = "frame with the console open, 10,000 messages collapsed")]
    public void ConsoleFrame() => _loop!.Step(1f / 60f);

    [Benchmark(Baseline = true, Description = "per-draw scan over all earlier messages")]
    public int QuadraticScan()
    {
        int rows = 0;
        for (int i = 0; i < _nodes.Count; i++)
        {
            var node = _nodes[i];
            bool seen = false;
            for (int j = 0; j < i && !seen; j++) seen = _nodes[j].Equals(node);
            if (seen) continue;
            int count = 0;
            foreach (var other in _nodes) if (other.Equals(node)) count++;
            rows += count;
        }
        return rows;
    }
}
