using System.Numerics;
using Engine;
using Engine.Assets;

namespace Platform.Pools;

/// <summary>
/// The copies of one template inside a <see cref="SpawnPool"/>: copies in use (spawned) and parked ones (despawned,
/// inactive under the spawn pool). Its settings say how many copies are made ahead (all at once, or spread over
/// <see cref="preloadFrames"/> frames), how idle copies above the preload amount are destroyed, and how many copies
/// it may hold. It keeps the load request that brought its template, so the template stays loaded while it lives.
/// </summary>
public sealed class PrefabPool
{
    readonly List<Transform> _spawned = new();
    readonly List<Transform> _despawned = new();
    int _preloadMade;
    float _lastCull;

    /// <summary>A pool for a template: a scene object or a <see cref="Prefab"/>; its key is the template's name unless given.</summary>
    public PrefabPool(EngineObject template, string? key = null)
    {
        if (template is not GameObject and not Prefab and not Component)
            throw new ArgumentException($"a pool's template is an object or an object template, not a {template.GetType().Name}", nameof(template));
        this.template = template;
        this.key = key ?? template.name;
    }

    public EngineObject template { get; }
    public string key { get; }

    /// <summary>What loaded the template; disposed with the pool when it is disposable.</summary>
    public object? loadRequest { get; set; }

    public int preloadAmount = 1;
    public bool preloadTime;
    public int preloadFrames = 2;
    public bool cullDespawned;
    public int cullMaxPerPass = 5;
    /// <summary>Seconds between two culling passes.</summary>
    public float cullDelay = 1;
    public bool limitInstances;
    public int limitAmount = 100;
    /// <summary>When the limit is reached: true takes back the oldest copy in use, false refuses the spawn.</summary>
    public bool limitFIFO;

    public SpawnPool? spawnPool { get; internal set; }
    public int spawnedCount => _spawned.Count;
    public int despawnedCount => _despawned.Count;
    public int totalCount => _spawned.Count + _despawned.Count;
    public IReadOnlyList<Transform> spawned => _spawned;
    public IReadOnlyList<Transform> despawned => _despawned;

    /// <summary>Whether every copy meant to be made ahead has been made.</summary>
    public bool preloaded => _preloadMade >= TargetPreload;

    int TargetPreload => limitInstances ? Math.Min(preloadAmount, limitAmount) : preloadAmount;

    internal bool Contains(Transform instance) => _spawned.Contains(instance) || _despawned.Contains(instance);
    internal bool IsSpawned(Transform instance) => _spawned.Contains(instance);

    /// <summary>Makes the copies ahead now, or marks them to be made over the coming frames when preloading over time.</summary>
    internal void StartPreload()
    {
        if (!preloadTime) while (!preloaded) PreloadOne();
    }

    internal void Tick(float now)
    {
        Prune();
        if (!preloaded)
        {
            int perFrame = Math.Max(1, (int)MathF.Ceiling(TargetPreload / (float)Math.Max(1, preloadFrames)));
            for (int i = 0; i < perFrame && !preloaded; i++) PreloadOne();
        }
        if (cullDespawned && now - _lastCull >= cullDelay)
        {
            _lastCull = now;
            Cull();
        }
    }

    void PreloadOne()
    {
        _preloadMade++;
        if (limitInstances && totalCount >= limitAmount) return;
        var copy = Make(Vector3.Zero, Quaternion.Identity);
        Park(copy);
        _despawned.Add(copy);
    }

    /// <summary>Destroys idle copies above the preload amount, at most <see cref="cullMaxPerPass"/> of them.</summary>
    internal void Cull()
    {
        int excess = totalCount - preloadAmount;
        for (int n = 0; n < cullMaxPerPass && excess > 0 && _despawned.Count > 0; n++, excess--)
        {
            var last = _despawned[^1];
            _despawned.RemoveAt(_despawned.Count - 1);
            EngineObject.Destroy(last.gameObject);
        }
    }

    internal Transform? Spawn(Vector3 position, Quaternion rotation, Transform? parent)
    {
        Prune();
        Transform copy;
        if (_despawned.Count > 0)
        {
            copy = _despawned[^1];
            _despawned.RemoveAt(_despawned.Count - 1);
        }
        else if (limitInstances && totalCount >= limitAmount)
        {
            if (!limitFIFO || _spawned.Count == 0)
            {
                Log.Warning($"spawn pool {spawnPool?.poolName}: {key} is at its limit of {limitAmount}; nothing spawned");
                return null;
            }
            copy = _spawned[0];
            _spawned.RemoveAt(0);
            copy.gameObject.SendMessage("OnDespawned");
            copy.gameObject.SetActive(false);
        }
        else copy = Make(position, rotation);

        copy.SetParent(parent ?? spawnPool?.group, false);
        copy.position = position;
        copy.rotation = rotation;
        copy.localScale = TemplateScale();
        if (spawnPool is { matchPoolScale: true } owner && parent is null) copy.localScale = Vector3.One;
        if (spawnPool is { matchPoolLayer: true } layerOwner) copy.gameObject.layer = layerOwner.gameObject.layer;
        _spawned.Add(copy);
        copy.gameObject.SetActive(true);
        copy.gameObject.SendMessage("OnSpawned");
        return copy;
    }

    internal bool Despawn(Transform instance, Transform? parent)
    {
        if (!_spawned.Remove(instance)) return false;
        instance.gameObject.SendMessage("OnDespawned");
        Park(instance, parent);
        _despawned.Add(instance);
        return true;
    }

    void Park(Transform copy, Transform? parent = null)
    {
        copy.gameObject.SetActive(false);
        copy.SetParent(parent ?? spawnPool?.group, false);
    }

    Vector3 TemplateScale() => template switch
    {
        GameObject go => go.transform.localScale,
        Component c => c.transform.localScale,
        _ => Vector3.One,
    };

    Transform Make(Vector3 position, Quaternion rotation)
    {
        var parent = spawnPool?.group;
        var go = template switch
        {
            Prefab prefab => prefab.Instantiate(position, rotation, parent),
            GameObject g => EngineObject.Instantiate(g, position, rotation, parent),
            Component c => EngineObject.Instantiate(c.gameObject, position, rotation, parent),
            _ => throw new InvalidOperationException("unreachable"),
        };
        go.name = key + " (" + (totalCount + 1).ToString("D3") + ")";
        return go.transform;
    }

    // Copies destroyed from outside leave the lists.
    void Prune()
    {
        _spawned.RemoveAll(static t => !t.IsAlive());
        _despawned.RemoveAll(static t => !t.IsAlive());
    }

    /// <summary>Destroys every copy, in use or not, and lets the template's request go.</summary>
    internal void SelfDestruct()
    {
        foreach (var t in _spawned) if (t.IsAlive()) EngineObject.Destroy(t.gameObject);
        foreach (var t in _despawned) if (t.IsAlive()) EngineObject.Destroy(t.gameObject);
        _spawned.Clear();
        _despawned.Clear();
        (loadRequest as IDisposable)?.Dispose();
        loadRequest = null;
        spawnPool = null;
    }
}
