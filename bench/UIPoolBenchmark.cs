using BenchmarkDotNet.Attributes;
using Engine;
using Engine.UI;
using Platform.Pools;
using TQ.Mgr;

namespace Bench;

/// <summary>
/// Opening and closing a page object 200 times: through its preloaded UI pool (the manager's pooled
/// Instantiate and Destroy) against copying the template and destroying the copy each time. A warm pooled
/// open and close allocates nothing beyond the page's own components.
/// </summary>
[MemoryDiagnoser]
public class UIPoolBenchmark
{
    const string PagePath = "gui/prefabs/bench_page.prefab";
    const int Rounds = 200;

    EngineLoop? _loop;
    string _root = "";
    UIManager? _ui;
    GameObject? _template;

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "ui-pool-bench", Guid.NewGuid().ToString("N"));
        _loop = new EngineLoop(new EngineOptions
        {
            PersistentDataPath = Path.Combine(_root, "data"),
            StreamingAssetsPath = Path.Combine(_root, "package"),
            TemporaryCachePath = Path.Combine(_root, "cache"),
            ManualClock = true,
        });
        var canvasObject = RectTransform.Create(UIManager.ROOT_CANVAS_GO_NAME).gameObject;
        canvasObject.AddComponent<Canvas>();
        RectTransform.Create(UIManager.PoolName, canvasObject.transform);
        _ui = new GameObject("GameManager").AddComponent<UIManager>();
        _ = _ui.uiRootCanvas;
        _ui.InitUIPool();

        _template = RectTransform.Create("bench_page").gameObject;
        for (int i = 0; i < 8; i++)
            RectTransform.Create("row" + i, _template.transform).gameObject.AddComponent<Image>();
        _template.SetActive(false);
        var pool = new PrefabPool(_template, PagePath) { preloadAmount = 1 };
        _ui.uiSpawnPool!.CreatePrefabPool(pool);
        _ui.dicPath2PrefabPool[PagePath] = pool;
        for (int i = 0; i < 3; i++) _loop.Step(1f / 60f);
        PooledOpenAndClose();
    }

    [Benchmark(Baseline = true)]
    public void CopyAndDestroy()
    {
        for (int i = 0; i < Rounds; i++)
        {
            var copy = EngineObject.Instantiate(_template!);
            copy.SetActive(true);
            EngineObject.Destroy(copy);
        }
        _loop!.Step(1f / 60f);
    }

    [Benchmark]
    public void PooledOpenAndClose()
    {
        for (int i = 0; i < Rounds; i++)
        {
            var page = _ui!.Instantiate(PagePath, true, true);
            _ui.Destroy(page);
        }
        _loop!.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _loop?.Dispose();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }
}
