using Engine;

namespace TQ;

public enum FpsLevel { Normal, Warning, Critical }

/// <summary>
/// The frame-rate overlay's counter: frames per second averaged over half-second windows, graded against a
/// warning and a critical level, with the memory and device readouts it would show. Drawing comes with the
/// graphics layer; until then the readouts are only computed.
/// </summary>
public class FpsCounter : Script
{
    public const float WindowSeconds = 0.5f;

    public int warningLevel = 26;
    public int criticalLevel = 20;
    public bool showFps = true;
    public bool showMemory = true;
    public bool showManagedHeap;
    public bool showDevice;

    /// <summary>The Lua heap in KB, when something can tell it.</summary>
    public Func<int>? luaMemorySource;

    float _elapsed;
    int _frames;

    public float fps { get; private set; }
    public FpsLevel level => Grade(fps);
    public long managedHeapBytes => showManagedHeap ? GC.GetTotalMemory(false) : 0;
    public int luaMemoryKb => luaMemorySource?.Invoke() ?? 0;

    public FpsLevel Grade(float framesPerSecond)
        => framesPerSecond < criticalLevel ? FpsLevel.Critical
         : framesPerSecond < warningLevel ? FpsLevel.Warning
         : FpsLevel.Normal;

    protected override void OnUpdate()
    {
        _frames++;
        _elapsed += Time.unscaledDeltaTime;
        if (_elapsed < WindowSeconds) return;
        fps = _frames / _elapsed;
        _frames = 0;
        _elapsed = 0;
    }
}
