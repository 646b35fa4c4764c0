using System.Diagnostics;

namespace Engine.Diagnostics;

/// <summary>One frame's times in milliseconds: the whole frame (its delta), the work before rendering, and rendering.</summary>
public readonly record struct FrameTiming(float frameMs, float updateMs, float renderMs);

/// <summary>The times of the last <see cref="Capacity"/> frames of a world, oldest first; the loop records each frame.</summary>
public sealed class FrameStats
{
    public const int Capacity = 120;
    readonly FrameTiming[] _ring = new FrameTiming[Capacity];
    int _next;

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

    internal void Record(float deltaSeconds, long frameStart, long renderStart, long frameEnd)
    {
        _ring[_next] = new FrameTiming(deltaSeconds * 1000f, Ms(frameStart, renderStart), Ms(renderStart, frameEnd));
        _next = (_next + 1) % Capacity;
        if (count < Capacity) count++;
    }

    static float Ms(long from, long to) => (float)((to - from) * 1000.0 / Stopwatch.Frequency);
}
