using System.Numerics;
using Engine.Assets;

namespace Engine.Graphics;

/// <summary>
/// Merges the static meshes under a root: the active mesh renderers that draw the same materials with the same
/// light-map entry become one combined mesh in the root's space (one sub-mesh per material), drawn by a new child
/// of the root, and the merged renderers are switched off. The second UV set is kept with each renderer's light-map
/// scale and offset baked in, so the combined renderer reads its light map with scale one and offset zero.
/// </summary>
public static class StaticBatching
{
    public const string CombinedName = "Combined Mesh";

    /// <summary>Combines the renderers under <paramref name="root"/>; gives the objects made, one per group of two or more.</summary>
    public static List<GameObject> Combine(GameObject root) => Combine(root.GetComponentsInChildren<MeshRenderer>(false), root);

    /// <summary>Combines the given renderers (those active, enabled and with a mesh) under <paramref name="root"/>.</summary>
    public static List<GameObject> Combine(IEnumerable<MeshRenderer> renderers, GameObject root)
    {
        var groups = new Dictionary<GroupKey, List<MeshRenderer>>();
        foreach (var r in renderers)
        {
            if (!r.IsAlive() || !r.enabled || !r.gameObject.activeInHierarchy || r.drawnMesh is not { vertices.Length: > 0 } || r.sharedMaterials.Length == 0) continue;
            var key = new GroupKey(r.sharedMaterials, r.lightmapIndex);
            if (!groups.TryGetValue(key, out var list)) groups[key] = list = new List<MeshRenderer>();
            list.Add(r);
        }
        var made = new List<GameObject>();
        var toRoot = root.transform.worldToLocalMatrix;
        foreach (var (key, list) in groups)
        {
            if (list.Count < 2) continue;
            var mesh = Merge(list, toRoot, key.materials.Length);
            var go = new GameObject($"{CombinedName} ({root.name}) {made.Count}");
            go.transform.SetParent(root.transform, false);
            go.AddComponent<MeshFilter>().sharedMesh = mesh;
            var combined = go.AddComponent<MeshRenderer>();
            combined.sharedMaterials = (IMaterialData?[])key.materials.Clone();
            combined.lightmapIndex = key.lightmapIndex;
            combined.receiveShadows = list[0].receiveShadows;
            combined.shadowCastingMode = list[0].shadowCastingMode;
            foreach (var r in list) r.enabled = false;
            made.Add(go);
        }
        return made;
    }

    static Mesh Merge(List<MeshRenderer> list, Matrix4x4 toRoot, int subMeshes)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var colors = new List<Color>();
        var uv = new List<Vector2>();
        var uv2 = new List<Vector2>();
        var triangles = new List<int>[subMeshes];
        for (int i = 0; i < subMeshes; i++) triangles[i] = new List<int>();
        bool anyNormals = list.Any(r => r.drawnMesh!.normals.Length > 0), anyColors = list.Any(r => r.drawnMesh!.colors.Length > 0);
        bool anyUv = list.Any(r => r.drawnMesh!.uv.Length > 0), anyUv2 = list.Any(r => r.drawnMesh!.uv2.Length > 0);
        foreach (var r in list)
        {
            var source = r.drawnMesh!;
            var matrix = r.localToWorldMatrix * toRoot;
            int start = vertices.Count, n = source.vertices.Length;
            var so = r.lightmapScaleOffset;
            for (int i = 0; i < n; i++)
            {
                vertices.Add(Vector3.Transform(source.vertices[i], matrix));
                if (anyNormals) normals.Add(i < source.normals.Length ? Vector3.Normalize(Vector3.TransformNormal(source.normals[i], matrix)) : Vector3.UnitY);
                if (anyColors) colors.Add(i < source.colors.Length ? source.colors[i] : new Color(1, 1, 1, 1));
                if (anyUv) uv.Add(i < source.uv.Length ? source.uv[i] : default);
                if (anyUv2) uv2.Add(i < source.uv2.Length ? source.uv2[i] * new Vector2(so.X, so.Y) + new Vector2(so.Z, so.W) : default);
            }
            for (int s = 0; s < subMeshes; s++)
            {
                if (s >= source.subMeshCount) continue;
                foreach (int index in source.GetTriangles(s)) triangles[s].Add(start + index);
            }
        }
        var mesh = new Mesh(CombinedName)
        {
            vertices = vertices.ToArray(),
            normals = normals.ToArray(),
            colors = colors.ToArray(),
            uv = uv.ToArray(),
            uv2 = uv2.ToArray(),
        };
        mesh.subMeshCount = subMeshes;
        for (int s = 0; s < subMeshes; s++) mesh.SetTriangles(triangles[s].ToArray(), s);
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>Renderers group when they draw the very same materials, in order, with the same light-map entry.</summary>
    readonly struct GroupKey(IMaterialData?[] materials, int lightmapIndex) : IEquatable<GroupKey>
    {
        public readonly IMaterialData?[] materials = materials;
        public readonly int lightmapIndex = lightmapIndex;

        public bool Equals(GroupKey other)
        {
            if (lightmapIndex != other.lightmapIndex || materials.Length != other.materials.Length) return false;
            for (int i = 0; i < materials.Length; i++)
                if (!ReferenceEquals(materials[i], other.materials[i])) return false;
            return true;
        }

        public override bool Equals(object? obj) => obj is GroupKey k && Equals(k);

        public override int GetHashCode()
        {
            var hash = new HashCode();
            hash.Add(lightmapIndex);
            foreach (var m in materials) hash.Add(m is null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(m));
            return hash.ToHashCode();
        }
    }
}
