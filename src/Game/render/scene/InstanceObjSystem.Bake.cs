using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Graphics;
using Engine.Physics;
using TQ.Utility;

namespace TQ.Render.Scene;

/// <summary>
/// The bake of the instanced props: a scene's (or a subtree's) mesh renderers on one shader become categories of one
/// material and mesh each, with every renderer's matrix, bounding sphere, light-map scale-offset and wind offset.
/// </summary>
public sealed partial class InstanceObjSystem
{
    /// <summary>Bake: only renderers whose shared material uses this shader (found from <see cref="root"/> when unset).</summary>
    public string? shader;
    /// <summary>Bake: the subtree to collect; none takes the whole active scene.</summary>
    public Transform? root;
    /// <summary>Bake: add to the categories there are instead of replacing them.</summary>
    public bool addition;
    /// <summary>The two categories <see cref="ExChangeItem"/> swaps.</summary>
    public Vector2Int exChange;

    /// <summary>Bakes the renderers into <see cref="info"/> (and the scene's light maps into the light-map textures).</summary>
    public void SaveAllInstancObjs()
    {
        if (string.IsNullOrEmpty(shader) && root.IsAlive())
        {
            shader = root!.gameObject.GetComponentInChildren<MeshRenderer>(true)?.sharedMaterial?.shaderName;
            GameLog.LogError("Shader is Auto Find!");
        }
        if (string.IsNullOrEmpty(shader))
        {
            GameLog.LogError("参数都是空的搞锤子啊");
            return;
        }
        if (LightmapSettings.lightmaps is { Length: > 0 } maps)
        {
            lightmapColor = GlobalSceneData.Instance?.lightmap_RGBM;
            lightmapDir = maps[0]?.lightmapDir;
        }

        var groups = new List<(string key, List<Transform> transforms, Material material)>();
        foreach (var renderer in Renderers())
        {
            if (renderer.sharedMaterial is not Material material || material.shaderName != shader) continue;
            if (renderer.GetComponent<MeshFilter>()?.sharedMesh is not { } mesh) continue;
            string key = material.name + mesh.name;
            int at = groups.FindIndex(g => g.key == key);
            if (at < 0) groups.Add((key, [renderer.transform], material));
            else groups[at].transforms.Add(renderer.transform);
        }
        if (groups.Count == 0) return;
        info ??= new InstanceObjInfo();
        if (!addition) info.objDatas = new List<InstanceObjData>();
        foreach (var (_, transforms, material) in groups) CreateObjData(transforms, material);
    }

    IEnumerable<MeshRenderer> Renderers()
    {
        if (root.IsAlive()) return root!.gameObject.GetComponentsInChildren<MeshRenderer>(true);
        return Scenes.active.GetRootObjects().SelectMany(o => o.GetComponentsInChildren<MeshRenderer>(true));
    }

    /// <summary>
    /// Writes the transforms as instances of the category of their mesh and this material: appended to an existing one
    /// (its arrays grown, old entries first) or to a new one added at the end of <see cref="info"/>.
    /// </summary>
    public void CreateObjData(IReadOnlyList<Transform> transforms, Material material)
    {
        if (transforms.Count == 0) return;
        info ??= new InstanceObjInfo();
        var data = FindExist(transforms[0], material);
        bool made = data is null;
        data ??= new InstanceObjData { objMesh = transforms[0].GetComponent<MeshFilter>()?.sharedMesh, objMaterial = material };
        int start = data.objCount, n = start + transforms.Count;
        Array.Resize(ref data.objMatrix, n);
        Array.Resize(ref data.objLightmapUV, n);
        Array.Resize(ref data.objWind, n);
        Array.Resize(ref data.objWorldBounds, n);
        for (int k = 0; k < transforms.Count; k++)
        {
            var t = transforms[k];
            int i = start + k;
            data.objMatrix[i] = t.localToWorldMatrix;
            // The bake's sphere collider: fitted to the mesh's box, added for the measure and taken away at once.
            var sphere = t.gameObject.AddComponent<SphereCollider>();
            if (t.GetComponent<MeshFilter>()?.sharedMesh is { } mesh)
            {
                var (min, max) = mesh.bounds;
                sphere.center = (min + max) * 0.5f;
                sphere.radius = Vector3.Distance(min, max) * 0.5f;
            }
            data.objWorldBounds[i] = GetBoundingSphere(sphere);
            EngineObject.DestroyNow(sphere);
            data.objLightmapUV[i] = t.GetComponent<MeshRenderer>()?.lightmapScaleOffset ?? new Vector4(1, 1, 0, 0);
            data.objWind[i] = MathF.Sin(0.1f * t.position.X);
        }
        data.objCount = n;
        if (made) info.objDatas.Add(data);
    }

    /// <summary>The category drawing the transform's mesh with this material, or none.</summary>
    public InstanceObjData? FindExist(Transform transform, Material material)
    {
        var mesh = transform.GetComponent<MeshFilter>()?.sharedMesh;
        return info?.objDatas.Find(d => d.objMaterial == material && ReferenceEquals(d.objMesh, mesh));
    }

    /// <summary>The collider's sphere in the world: its world centre and its radius times the largest world scale.</summary>
    public static Vector4 GetBoundingSphere(SphereCollider collider)
    {
        var s = collider.transform.lossyScale;
        float scale = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        return new Vector4(collider.bounds.center, collider.radius * scale);
    }

    /// <summary>Swaps the two categories named by <see cref="exChange"/> (their draw and queue order).</summary>
    public void ExChangeItem()
    {
        if (info is null) return;
        int a = Math.Min(exChange.x, exChange.y), b = Math.Max(exChange.x, exChange.y);
        if (a < 0 || b >= info.objDatas.Count) return;
        (info.objDatas[a], info.objDatas[b]) = (info.objDatas[b], info.objDatas[a]);
        GameLog.LogError("Done!");
    }
}
