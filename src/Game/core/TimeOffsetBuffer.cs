namespace TQ.Mgr;

/// <summary>The offset of the server's clock from the local real-time clock; only <see cref="bufferValue"/> carries it.</summary>
public struct TimeOffsetBuffer
{
    public const int Size = 8;

    public double bufferValue;
    public double[] buffer;
    public int bufferTop;
    public int bufferCount;
    public double bufferAvg;
    public double bufferVariance;
    public bool dirty;

    /// <summary>No offset, a fresh ring and no statistics.</summary>
    public void Init()
    {
        bufferValue = 0;
        buffer = new double[Size];
        Reset();
    }

    /// <summary>Clears the ring's statistics; the offset itself stays.</summary>
    public void Reset()
    {
        bufferTop = 0;
        bufferCount = 0;
        bufferAvg = 0;
        bufferVariance = 0;
        dirty = false;
    }
}
