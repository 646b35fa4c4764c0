using System.Numerics;
using Engine.Assets;
using Engine.Graphics;
using Engine.Physics;

namespace Engine.Navigation;

public enum CollectObjects { All = 0, Children = 1 }

/// <summary>
/// Builds a navigation mesh at run time from the scene: the meshes drawn by mesh renderers and the box colliders,
/// on objects in <see cref="layerMask"/>, either all in the loaded scenes or only those under this object.
/// The built mesh is part of the world's navigation while the surface is switched on.
/// </summary>
public sealed class NavMeshSurface : Script
{
    NavMeshDataInstance _instance;
    NavMeshBuildOperation? _building;

    public CollectObjects collectObjects { get; set; } = CollectObjects.All;
    public int layerMask { get; set; } = -1;
    public int defaultArea { get; set; }
    public NavMeshBuildSettings buildSettings { get; set; } = new();

    /// <summary>The mesh the bundle builder baked for the level, read when the surface is switched on and has no mesh yet.</summary>
    public TextAsset? bakedData { get; set; }

    /// <summary>The mesh it built, was given or read from <see cref="bakedData"/>.</summary>
    [field: NonSerialized]
    public NavMeshData? navMeshData { get; set; }

    /// <summary>Gathers the geometry and builds the mesh at once, replacing the one it had.</summary>
    public void BuildNavMesh()
    {
        _building = null;
        navMeshData = NavMeshBuilder.Build(buildSettings, CollectSources());
        if (isActiveAndEnabled) AddData();
    }

    /// <summary>
    /// Gathers the geometry now and builds the mesh on a worker thread, so a large level does not stall the frames;
    /// the mesh replaces the one the surface had when the operation is done. A later build supersedes this one.
    /// </summary>
    public NavMeshBuildOperation BuildNavMeshAsync()
    {
        var settings = buildSettings;
        var sources = CollectSources();
        var operation = new NavMeshBuildOperation(() => NavMeshBuilder.Build(settings, sources), Built);
        _building = operation;
        return operation;
    }

    void Built(NavMeshBuildOperation operation, NavMeshData? data)
    {
        if (!ReferenceEquals(operation, _building) || !this.IsAlive()) return;
        _building = null;
        if (data is null) return;
        navMeshData = data;
        if (isActiveAndEnabled) AddData();
    }

    /// <summary>The geometry the build would use.</summary>
    public List<NavMeshBuildSource> CollectSources()
    {
        var sources = new List<NavMeshBuildSource>();
        var renderers = new List<MeshRenderer>();
        var boxes = new List<BoxCollider>();
        if (collectObjects == CollectObjects.Children)
        {
            renderers.AddRange(gameObject.GetComponentsInChildren<MeshRenderer>(false));
            boxes.AddRange(gameObject.GetComponentsInChildren<BoxCollider>(false));
        }
        else
        {
            foreach (var root in SceneRoots())
            {
                renderers.AddRange(root.GetComponentsInChildren<MeshRenderer>(false));
                boxes.AddRange(root.GetComponentsInChildren<BoxCollider>(false));
            }
        }
        foreach (var r in renderers)
        {
            if (!r.enabled || !InMask(r.gameObject.layer) || r.drawnMesh is not { } mesh) continue;
            sources.Add(NavMeshBuildSource.FromMesh(mesh, r.localToWorldMatrix, defaultArea));
        }
        foreach (var b in boxes)
        {
            if (!b.enabled || b.isTrigger || !InMask(b.gameObject.layer)) continue;
            var t = b.transform;
            sources.Add(NavMeshBuildSource.Box(t.TransformPoint(b.center), Vector3.Abs(b.size * t.lossyScale), t.rotation, defaultArea));
        }
        return sources;
    }

    bool InMask(int layer) => (layerMask & (1 << layer)) != 0;

    static IEnumerable<GameObject> SceneRoots()
    {
        for (int i = 0; i < Scenes.loadedCount; i++)
            foreach (var root in Scenes.GetAt(i).GetRootObjects()) yield return root;
    }

    void AddData()
    {
        _instance.Remove();
        if (navMeshData is not null) _instance = NavMesh.AddNavMeshData(navMeshData);
    }

    protected internal override void OnEnable()
    {
        if (navMeshData is null && bakedData is { } baked) navMeshData = NavMeshDataFile.Read(baked.bytes, baked.name);
        AddData();
    }

    protected internal override void OnDisable() => _instance.Remove();
}
