using Engine;
using TQ.Core;

namespace TQ.Mgr;

/// <summary>Watches the frame rate for the scripts: each capture calls its low or high action when the rate of its window leaves the thresholds.</summary>
public class PerformanceManager : UIPage
{
    public readonly Dictionary<int, PerformanceInstance> instances = new();
    public int instanceId;
    int _systemMemorySize;

    /// <summary>The device's system memory in megabytes, read when the component starts.</summary>
    public int systemMemorySize => _systemMemorySize;

    protected override void OnStart() => _systemMemorySize = App.system.systemMemorySize;

    public int NextInstanceId() => ++instanceId;

    public void StartFrameCapture(int id, float captureTime, float lowThreshold, float highThreshold, Action? lowAction, Action? highAction)
    {
        if (!instances.TryGetValue(id, out var instance)) instances[id] = instance = new PerformanceInstance();
        instance.captureTime = captureTime;
        instance.lowFpsThreshold = lowThreshold;
        instance.highFpsThreshold = highThreshold;
        instance.lowFpsAction = lowAction;
        instance.highFpsAction = highAction;
        instance.startFrameCapture = true;
        instance.frameQueue.Clear();
    }

    public void StopFrameCapture(int id)
    {
        if (!instances.TryGetValue(id, out var instance)) return;
        instance.startFrameCapture = false;
        instance.frameQueue.Clear();
    }

    public void ResetFrameCapture(int id)
    {
        if (instances.TryGetValue(id, out var instance)) instance.frameQueue.Clear();
    }

    public void StopAllFrameCapture()
    {
        foreach (var instance in instances.Values)
        {
            instance.startFrameCapture = false;
            instance.frameQueue.Clear();
        }
    }

    public void ResetAllFrameCapture()
    {
        foreach (var instance in instances.Values) instance.frameQueue.Clear();
    }

    protected override void OnUpdate()
    {
        if (instances.Count == 0) return;
        float now = Time.realtimeSinceStartup;
        foreach (var instance in instances.Values)
            if (instance.startFrameCapture) instance.Sample(now);
    }

    // A paused stretch must not count against the frame rate.
    protected override void OnPause(bool paused)
    {
        if (!paused) ResetAllFrameCapture();
    }

    protected override void OnFocus(bool focused)
    {
        if (focused) ResetAllFrameCapture();
    }
}
