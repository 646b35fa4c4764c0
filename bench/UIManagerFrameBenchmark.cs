using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Graphics;
using Engine.UI;
using TQ.Core;
using TQ.Mgr;

namespace Bench;

/// <summary>
/// The UI manager's per-frame step (orientation, in-world scale, world-to-UI matrix, open queue, Escape) with ten
/// pages open and a world camera: a warm frame allocates nothing and does not grow with the pages.
/// </summary>
[MemoryDiagnoser]
public class UIManagerFrameBenchmark
{
    public sealed class SteppedUIManager : UIManager
    {
        public void Step() => OnUpdate();
    }

    EngineLoop? _loop;
    string _root = "";
    SteppedUIManager? _ui;

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "ui-manager-bench", Guid.NewGuid().ToString("N"));
        _loop = BenchEngine.Create(_root);
        var world = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        world.transform.position = new Vector3(0, 3, -10);
        var canvasObject = RectTransform.Create(UIManager.ROOT_CANVAS_GO_NAME).gameObject;
        var uiCamera = new GameObject("Camera").AddComponent<Camera>();
        uiCamera.transform.SetParent(canvasObject.transform, false);
        uiCamera.orthographic = true;
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.worldCamera = uiCamera;
        canvasObject.AddComponent<CanvasScaler>();
        var layer = RectTransform.Create("Normal", canvasObject.transform);
        _ui = new GameObject("GameManager").AddComponent<SteppedUIManager>();
        _ = _ui.uiRootCanvas;
        _ui.parentUIPrefabs = new Dictionary<string, Transform> { ["Normal"] = layer };
        for (int i = 0; i < 10; i++)
        {
            var page = RectTransform.Create("page" + i, layer).gameObject.AddComponent<UIView>();
            _ui.OpenNormalPanel_AfterOpen(page, 1, "Normal");
        }
        for (int i = 0; i < 3; i++) _loop.Step(1f / 60f);
        _ui.Step();
    }

    [Benchmark]
    public void WarmFrame() => _ui!.Step();

    [GlobalCleanup]
    public void Cleanup()
    {
        _loop?.Dispose();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }
}
