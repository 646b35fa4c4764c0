using Engine;
using Engine.Graphics;
using TQ.TreeNode;
using TQ.Utility;

namespace TQ.Mgr;

/// <summary>
/// Batches the static meshes of a scene on request (the dungeon loader asks once a level is built; entering a scene
/// only logs): collects the active mesh renderers that may be
/// batched into the tree (materials, shadows, grid cell, light map), drops the meshes shared by
/// <see cref="sharedMeshDuplicateLimit"/> or more renderers, and has the engine combine each leaf's objects under an
/// object named after its node ("{tag}{index}[{name}]"), the whole tree under one root object in the scene.
/// </summary>
public class BatchManager : TQ.Core.UIPage
{
    public const string NotBatchTag = "NotBatch";
    public const int MaxBatchQueue = 2500;

    public bool enableBatch = true;
    public bool enableGridBatch;
    public int sharedMeshDuplicateLimit = int.MaxValue;
    public int batchGridWidth = 100;
    public int batchGridHeight = 100;
    [NonSerialized] public BatchRoot? batchRoot;
    [NonSerialized] public readonly Dictionary<IMeshData, List<MeshRenderer>> meshStats = new(ReferenceEqualityComparer.Instance);
    [NonSerialized] public Scene? batchScene;
    [NonSerialized] public float collectTime, combineTime;

    public void ResetConfig()
    {
        enableBatch = true;
        enableGridBatch = false;
        sharedMeshDuplicateLimit = int.MaxValue;
        batchGridWidth = 100;
        batchGridHeight = 100;
    }

    /// <summary>The scene-entry request: recorded in the log only, so an entered scene keeps its renderers as they are.</summary>
    public void StartBatch(Scene scene) => GameLog.Log("StartBatch: " + scene.name);

    public void StartBatch() => StartBatch(Scenes.active);

    /// <summary>Collects, filters and combines the scene's static meshes (nothing when batching is off); gives the tree's root object.</summary>
    public GameObject? BatchScene(Scene scene)
    {
        if (!enableBatch || scene is not { isLoaded: true }) return null;
        batchScene = scene;
        CollectBatchObjs();
        FilterMeshRenders();
        return CombineGameObjects();
    }

    public void ShowAllMeshInScene() { }

    /// <summary>Active in the hierarchy, not tagged "NotBatch", and every material in the opaque queues (2500 or less).</summary>
    public static bool BatchCheck(MeshRenderer renderer)
    {
        if (!renderer.gameObject.activeInHierarchy || renderer.gameObject.tag == NotBatchTag) return false;
        foreach (var material in renderer.sharedMaterials)
            if (material is not null && material.renderQueue > MaxBatchQueue) return false;
        return true;
    }

    public void CollectBatchObjs()
    {
        batchRoot = new BatchRoot(this);
        meshStats.Clear();
        collectTime = Time.realtimeSinceStartup;
        if (batchScene is not { } scene) return;
        foreach (var root in scene.GetRootObjects())
            foreach (var renderer in root.GetComponentsInChildren<MeshRenderer>(false))
            {
                if (!renderer.enabled || !BatchCheck(renderer)) continue;
                batchRoot.Insert(renderer);
                if (renderer.drawnMesh is not { } mesh) continue;
                if (!meshStats.TryGetValue(mesh, out var list)) meshStats[mesh] = list = new List<MeshRenderer>();
                list.Add(renderer);
            }
    }

    public void FilterMeshRenders()
    {
        if (batchRoot is null) return;
        foreach (var list in meshStats.Values)
            if (list.Count >= sharedMeshDuplicateLimit)
                foreach (var renderer in list) batchRoot.Remove(renderer);
    }

    public GameObject? CombineGameObjects()
    {
        if (batchRoot is null) return null;
        combineTime = Time.realtimeSinceStartup;
        var root = CombineBatchNode(batchRoot, null, 0);
        if (root is not null && batchScene is { } scene) Scenes.MoveGameObjectToScene(root, scene);
        meshStats.Clear();
        return root;
    }

    GameObject? CombineBatchNode(TQ.TreeNode.TreeNode node, GameObject? parent, int index)
    {
        if (node is GameObjectNode leaf)
        {
            if (parent is not null)
                StaticBatching.Combine(leaf.objects.Where(o => o.IsAlive()).Select(o => o.GetComponent<MeshRenderer>()!).Where(r => r is not null), parent);
            return null;
        }
        var go = new GameObject($"{node.tag}{index}[{(node is BatchRoot ? batchScene?.name : node.name)}]");
        if (parent is not null) go.transform.SetParent(parent.transform, false);
        for (int i = 0; i < node.Children.Count; i++) CombineBatchNode(node.Children[i], go, i);
        return go;
    }
}
