using BenchmarkDotNet.Attributes;

namespace Bench;

/// <summary>
/// What the hot-patch entry check costs a method of the program: the woven <c>UIManager.MatchFor</c> (unpatched, so
/// it only reads its slot of the patch table and goes on) against the same body compiled here, unwoven, each called
/// 1,000 times with changing arguments. The goal: under 2 ns more per call.
/// </summary>
public class HotPatchEntryBenchmark
{
    const int Calls = 1000;

    /// <summary>The body of <c>TQ.Mgr.UIManager.MatchFor</c>, copied without the weaving.</summary>
    static float MatchForUnwoven(int width, int height) => height > 0 && (float)width / height >= 1.6f ? 1f : 0f;

    [Benchmark(Baseline = true, OperationsPerInvoke = Calls)]
    public float Unwoven()
    {
        float sum = 0;
        for (int i = 0; i < Calls; i++) sum += MatchForUnwoven(1000 + i, 600 + (i & 511));
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Calls)]
    public float Woven()
    {
        float sum = 0;
        for (int i = 0; i < Calls; i++) sum += TQ.Mgr.UIManager.MatchFor(1000 + i, 600 + (i & 511));
        return sum;
    }
}
