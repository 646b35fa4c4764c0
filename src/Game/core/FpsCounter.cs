using System.Numerics;
using Engine;
using Engine.UI;
using TQ.Mgr;

namespace TQ;

public enum FpsLevel { Normal, Warning, Critical }

/// <summary>
/// The frame-rate overlay: frames per second averaged over half-second windows, graded against a warning and a
/// critical level (green, yellow, red), with the memory and device readouts, drawn in the top-left corner over
/// every camera.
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
    Text? _label;

    /// <summary>The overlay's text as last shown.</summary>
    public string readout => _label?.text ?? "";

    public float fps { get; private set; }
    public FpsLevel level => Grade(fps);
    public long managedHeapBytes => showManagedHeap ? GC.GetTotalMemory(false) : 0;
    public int luaMemoryKb => luaMemorySource?.Invoke() ?? 0;

    public FpsLevel Grade(float framesPerSecond)
        => framesPerSecond < criticalLevel ? FpsLevel.Critical
         : framesPerSecond < warningLevel ? FpsLevel.Warning
         : FpsLevel.Normal;

    protected override void OnEnable() => Label().gameObject.SetActive(true);

    protected override void OnDisable()
    {
        if (_label.IsAlive()) _label.gameObject.SetActive(false);
    }

    protected override void OnUpdate()
    {
        _frames++;
        _elapsed += Time.unscaledDeltaTime;
        if (_elapsed < WindowSeconds) return;
        fps = _frames / _elapsed;
        _frames = 0;
        _elapsed = 0;
        Show();
    }

    void Show()
    {
        var label = Label();
        label.color = level switch
        {
            FpsLevel.Critical => Color.red,
            FpsLevel.Warning => Color.yellow,
            _ => Color.green,
        };
        var lines = new List<string>(3);
        if (showFps) lines.Add($"FPS {fps:0.0}");
        if (showMemory) lines.Add(showManagedHeap ? $"Mem {managedHeapBytes / (1024 * 1024)} MB  Lua {luaMemoryKb} KB" : $"Lua {luaMemoryKb} KB");
        if (showDevice) lines.Add($"{App.system.deviceModel}  {App.system.operatingSystem}");
        label.text = string.Join("\n", lines);
    }

    /// <summary>The overlay's own screen canvas, above every other, with the text in its top-left corner.</summary>
    Text Label()
    {
        if (_label.IsAlive()) return _label;
        UIFonts.EnsureDefault();
        var root = RectTransform.Create("FPSOverlay", transform);
        var canvas = root.gameObject.AddComponent<Canvas>();
        canvas.sortingOrder = short.MaxValue;
        var rect = RectTransform.Create("Readout", root);
        rect.anchorMin = rect.anchorMax = rect.pivot = new Vector2(0, 1);
        rect.anchoredPosition = new Vector2(8, -8);
        rect.sizeDelta = new Vector2(640, 90);
        _label = rect.gameObject.AddComponent<Text>();
        _label.fontSize = 22;
        _label.alignment = TextAnchor.UpperLeft;
        return _label;
    }
}
