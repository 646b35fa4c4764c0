namespace TQ.Mgr;

/// <summary>One frame-rate watch: the time stamps of the last capture window, its thresholds and the actions of its verdicts.</summary>
public class PerformanceInstance
{
    public readonly Queue<float> frameQueue = new();
    public bool startFrameCapture;
    public float captureTime = 30;
    public float lowFpsThreshold = 20;
    public float highFpsThreshold = 29;
    public Action? lowFpsAction;
    public Action? highFpsAction;

    /// <summary>Adds the frame at <paramref name="now"/> and gives a verdict for each stamp that left the window.</summary>
    public void Sample(float now)
    {
        if (frameQueue.Count < 2)
        {
            frameQueue.Enqueue(now);
            return;
        }
        frameQueue.Enqueue(now);
        while (frameQueue.Count > 0 && now - frameQueue.Peek() >= captureTime)
        {
            float oldest = frameQueue.Dequeue();
            float fps = frameQueue.Count / (now - oldest);
            if (fps < lowFpsThreshold) lowFpsAction?.Invoke();
            else if (fps > highFpsThreshold) highFpsAction?.Invoke();
        }
    }
}
