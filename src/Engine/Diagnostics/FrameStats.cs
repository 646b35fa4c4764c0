using System.Diagnostics;
using System.Globalization;

namespace Engine.Diagnostics;

/// <summary>
/// One frame's figures: the whole frame (its delta), the work before rendering and rendering, in milliseconds, and
/// the draw calls and render passes (target bindings) the render layer issued.
/// </summary>
public readonly record struct FrameTiming(float frameMs, float updateMs, float renderMs, int draws = 0, int passes = 0);

/// <summary>
/// The figures of a run of frames: median, 95th percentile and longest frame time, the median update and render
/// times and the median draws and passes per frame.
/// </summary>
public readonly record struct FrameSummary(int frames, float medianMs, float p95Ms, float maxMs, float updateMs, float renderMs, int draws, int passes)
{
    /// <summary>The client's log line of these figures.</summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"frame times: median {medianMs:0.0} ms, 95th {p95Ms:0.0} ms, max {maxMs:0.0} ms over {frames} frames (update {updateMs:0.0} ms, render {renderMs:0.0} ms, draws {draws}, passes {passes})");
}

/// <summary>
/// The times of the last <see cref="Capacity"/> frames of a world, oldest first; the loop records each frame. Every
/// <see cref="WindowFrames"/> frames it sums the window up in <see cref="summary"/> (and, with <see cref="logSummaries"/>,
/// logs it), without allocating: the window's figures live in arrays made once and sorted in place.
/// </summary>
public sealed class FrameStats
{
    public const int Capacity = 120;
    public const int WindowFrames = 300;
    readonly FrameTiming[] _ring = new FrameTiming[Capacity];
    int _next;
    int _pendingDraws, _pendingPasses;
    readonly float[] _frame = new float[WindowFrames], _update = new float[WindowFrames], _render = new float[WindowFrames];
    readonly float[] _draws = new float[WindowFrames], _passes = new float[WindowFrames];
    int _inWindow;

    /// <summary>How many frames are held (up to <see cref="Capacity"/>).</summary>
    public int count { get; private set; }

    /// <summary>The frame <paramref name="index"/> frames after the oldest held.</summary>
    public FrameTiming this[int index]
    {
        get
        {
            if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
            return _ring[(_next - count + index + Capacity) % Capacity];
        }
    }

    /// <summary>The newest frame, or zeros before the first.</summary>
    public FrameTiming last => count == 0 ? default : _ring[(_next - 1 + Capacity) % Capacity];

    /// <summary>The last complete window of <see cref="WindowFrames"/> frames (zeros before the first).</summary>
    public FrameSummary summary { get; private set; }

    /// <summary>How many windows have been summed up.</summary>
    public int summaries { get; private set; }

    /// <summary>Logs each window's summary as one line (the client turns this on).</summary>
    public bool logSummaries { get; set; }

    /// <summary>Counts draw calls and render passes into the frame being rendered (the render layer calls this).</summary>
    public void AddRenderWork(int draws, int passes)
    {
        _pendingDraws += draws;
        _pendingPasses += passes;
    }

    internal void Record(float deltaSeconds, long frameStart, long renderStart, long frameEnd)
    {
        var frame = new FrameTiming(deltaSeconds * 1000f, Ms(frameStart, renderStart), Ms(renderStart, frameEnd), _pendingDraws, _pendingPasses);
        _pendingDraws = _pendingPasses = 0;
        _ring[_next] = frame;
        _next = (_next + 1) % Capacity;
        if (count < Capacity) count++;

        _frame[_inWindow] = frame.frameMs;
        _update[_inWindow] = frame.updateMs;
        _render[_inWindow] = frame.renderMs;
        _draws[_inWindow] = frame.draws;
        _passes[_inWindow] = frame.passes;
        if (++_inWindow < WindowFrames) return;
        _inWindow = 0;
        Array.Sort(_frame);
        summary = new FrameSummary(WindowFrames, Median(_frame), _frame[(int)Math.Ceiling(0.95 * WindowFrames) - 1], _frame[^1],
            SortedMedian(_update), SortedMedian(_render), (int)SortedMedian(_draws), (int)SortedMedian(_passes));
        summaries++;
        if (logSummaries) Log.Info(summary.ToString());
    }

    static float Median(float[] sorted) => (sorted[(sorted.Length - 1) / 2] + sorted[sorted.Length / 2]) / 2;

    static float SortedMedian(float[] values)
    {
        Array.Sort(values);
        return Median(values);
    }

    static float Ms(long from, long to) => (float)((to - from) * 1000.0 / Stopwatch.Frequency);
}
