namespace Engine;

/// <summary>Where scene contents come from: built-in scenes of the package, scenes inside open bundles.</summary>
public interface ISceneSource
{
    /// <summary>The canonical name and builder of a scene, matched without regard to case.</summary>
    bool TryFind(string name, out string canonicalName, out Action<Scene> build);
}

/// <summary>The loaded scenes, the active one and the holder of objects kept across single loads.</summary>
internal sealed class SceneRegistry
{
    const string KeptSceneName = "KeepAcrossScenes";
    const int MaxDestroyPasses = 8;
    readonly Dictionary<string, (string name, Action<Scene> build)> _builtIn = new(StringComparer.OrdinalIgnoreCase);
    readonly List<ISceneSource> _sources = new();
    readonly List<Scene> _loaded = new();
    readonly World _world;
    int _nextHandle;
    Scene? _building;

    public SceneRegistry(World world)
    {
        _world = world;
        KeptScene = new Scene(KeptSceneName, _nextHandle++) { isLoaded = true };
        active = CreateScene("Untitled");
    }

    public Scene KeptScene { get; }
    public Scene active { get; private set; }
    public int loadedCount => _loaded.Count;
    public IReadOnlyList<Scene> Loaded => _loaded;

    public event Action<Scene, LoadMode>? SceneLoaded;
    public event Action<Scene>? SceneUnloaded;

    /// <summary>Objects created while a scene is being built belong to it; otherwise to the active scene.</summary>
    public Scene SceneForNewObjects => _building ?? active;

    public IEnumerable<Scene> AllScenesWithKept()
    {
        foreach (var s in _loaded) yield return s;
        yield return KeptScene;
    }

    public void RegisterBuiltIn(string name, Action<Scene> build) => _builtIn[name] = (name, build);
    public void AddSource(ISceneSource source) { if (!_sources.Contains(source)) _sources.Add(source); }
    public void RemoveSource(ISceneSource source) => _sources.Remove(source);

    public bool Exists(string name) => TryResolve(name, out _, out _);

    bool TryResolve(string name, out string canonical, out Action<Scene> build)
    {
        if (_builtIn.TryGetValue(name, out var entry)) { canonical = entry.name; build = entry.build; return true; }
        foreach (var source in _sources)
            if (source.TryFind(name, out canonical, out build)) return true;
        canonical = name;
        build = null!;
        return false;
    }

    Scene CreateScene(string name)
    {
        var scene = new Scene(name, _nextHandle++) { isLoaded = true };
        _loaded.Add(scene);
        return scene;
    }

    public Scene? Get(string name)
    {
        foreach (var s in _loaded) if (string.Equals(s.name, name, StringComparison.OrdinalIgnoreCase)) return s;
        return null;
    }

    public bool SetActive(string name)
    {
        var scene = Get(name);
        if (scene is null) return false;
        active = scene;
        return true;
    }

    public Scene? Load(string name, LoadMode mode) => Load(name, mode, out _);

    Scene? Load(string name, LoadMode mode, out string? error)
    {
        if (!TryResolve(name, out var canonical, out var build))
        {
            error = $"scene \"{name}\" is neither built in nor in an open bundle";
            Log.Error(error);
            return null;
        }
        error = null;
        if (mode == LoadMode.Single)
        {
            var replaced = _loaded.ToArray();
            foreach (var old in replaced) DestroySceneObjects(old, remove: true);
            _world.GetSystem<Graphics.LightmapSettings>().Clear();
            // A single load leaves every scene it replaces, as an unload of each would.
            foreach (var old in replaced) Tell(SceneUnloaded, old, "scene unloaded");
        }

        var scene = CreateScene(canonical);
        if (mode == LoadMode.Single || _loaded.Count == 1) active = scene;
        var previous = _building;
        _building = scene;
        _world.Lifecycle.BeginBatch();
        try { build(scene); }
        catch (Exception e) { Log.Exception(e, $"building scene {canonical}"); }
        finally
        {
            _building = previous;
            _world.Lifecycle.EndBatch();
        }
        Log.Info($"scene loaded: {canonical} ({(mode == LoadMode.Single ? "single" : "additive")})");
        if (SceneLoaded is { } loaded)
            foreach (var listener in loaded.GetInvocationList())
            {
                try { ((Action<Scene, LoadMode>)listener)(scene, mode); }
                catch (Exception e) { Log.Exception(e, $"scene loaded: {scene.name}"); }
            }
        return scene;
    }

    public SceneOperation? LoadAsync(string name, LoadMode mode)
    {
        if (!Exists(name))
        {
            Log.Error($"scene \"{name}\" is neither built in nor in an open bundle");
            return null;
        }
        return new SceneOperation(name, () =>
        {
            Load(name, mode, out var error);
            return error is null ? null : $"loading {error}";
        });
    }

    public SceneOperation? UnloadAsync(string name)
    {
        var scene = Get(name);
        if (scene is null) return null;
        return new SceneOperation(scene.name, () => { Unload(scene); return null; });
    }

    void Unload(Scene scene)
    {
        if (!scene.isLoaded) return;
        DestroySceneObjects(scene, remove: true);
        if (active == scene) active = _loaded.Count > 0 ? _loaded[0] : CreateScene("Untitled");
        Tell(SceneUnloaded, scene, "scene unloaded");
    }

    /// <summary>Calls each listener of a scene event; one that throws is logged and the others still hear it.</summary>
    static void Tell(Action<Scene>? listeners, Scene scene, string what)
    {
        if (listeners is null) return;
        foreach (var listener in listeners.GetInvocationList())
        {
            try { ((Action<Scene>)listener)(scene); }
            catch (Exception e) { Log.Exception(e, $"{what}: {scene.name}"); }
        }
    }

    /// <summary>The quit's destroy pass: every object of every scene, the kept ones included, is destroyed on the spot.</summary>
    public void DestroyAllObjects()
    {
        foreach (var scene in AllScenesWithKept().ToArray()) DestroySceneObjects(scene, remove: false);
    }

    /// <summary>
    /// Destroys every root of a scene. A destroy callback may make objects in the scene being left or move objects out
    /// of the tree being destroyed, so each pass takes the roots still there; a root whose teardown fails is logged
    /// with its name and dropped, and the others still go. What a script keeps making in every pass is dropped, said once.
    /// </summary>
    void DestroySceneObjects(Scene scene, bool remove)
    {
        for (int pass = 0; pass < MaxDestroyPasses && scene.rootCount > 0; pass++)
            foreach (var root in scene.GetRootObjects())
            {
                try { EngineObject.DestroyNow(root); }
                catch (Exception e) { Log.Exception(e, $"destroying {root.name} of scene {scene.name}"); }
                scene.RemoveRoot(root);
            }
        if (scene.rootCount > 0)
        {
            Log.Error($"scene {scene.name}: {scene.rootCount} objects made while its objects were destroyed are dropped");
            scene.RootList.Clear();
        }
        if (!remove) return;
        scene.isLoaded = false;
        _loaded.Remove(scene);
    }
}
