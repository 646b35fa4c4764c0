using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Graphics;
using Engine.Rendering;
using TQ.Render.Pipeline;

namespace TQ.Render.Scene;

/// <summary>
/// Draws the captured terrain meshes with a depth material for the main camera every frame, so the terrain's depth is
/// laid before the scene's opaque objects draw over it. <see cref="Init"/> captures the meshes and their placements
/// from <see cref="terrains"/>; the captured arrays are what it draws, whether or not the filters still exist, except
/// that a filter still alive gives its current mesh and placement (a terrain's chunks change their detail with
/// distance, and the map may move its terrain after the capture). A placement whose box the camera cannot see, or
/// that lies beyond the camera's cull distance for its layer, is left out, and the placements of one mesh draw as one
/// instanced draw (a terrain laid in chunks shares its meshes among them).
/// </summary>
public class TerrainDepthPrePass : Script
{
    public Material? depthPrepass;
    public MeshFilter?[]? terrains;
    public IMeshData?[]? meshs;
    public Matrix4x4[]? mats;
    public int count;
    public int layer;

    Bounds[] _boxes = [];
    // Each captured mesh with the placements of it the camera sees this frame (kept for the frame's draw).
    readonly Dictionary<IMeshData, Seen> _seen = new(ReferenceEqualityComparer.Instance);

    sealed class Seen(int capacity)
    {
        public readonly Matrix4x4[] matrices = new Matrix4x4[capacity];
        public int count;
    }

    /// <summary>Captures each terrain filter's shared mesh and its local-to-world matrix.</summary>
    public void Init()
    {
        var filters = terrains ?? [];
        count = filters.Length;
        meshs = new IMeshData?[count];
        mats = new Matrix4x4[count];
        _boxes = new Bounds[count];
        _seen.Clear();
        for (int i = 0; i < count; i++)
        {
            if (!filters[i].IsAlive()) continue;
            meshs[i] = filters[i]!.sharedMesh;
            if (meshs[i] is not { } mesh) continue;
            (mats[i], _boxes[i]) = Placement(filters[i]!.transform.localToWorldMatrix, mesh);
        }
    }

    protected override void OnStart() => layer = Math.Max(LayerNames.NameToLayer(KeywordStrings.Ground), 0);

    protected override void OnUpdate()
    {
        if (count <= 0 || depthPrepass is null || meshs is null || mats is null || Camera.main is not { } camera) return;
        int n = Math.Min(count, Math.Min(meshs.Length, Math.Min(mats.Length, _boxes.Length)));
        var frustum = new Frustum(camera.worldToClipMatrix);
        for (int i = 0; i < n; i++)
        {
            var filter = terrains is { } filters && i < filters.Length && filters[i].IsAlive() ? filters[i] : null;
            var mesh = filter is not null ? filter.sharedMesh : meshs[i];
            if (mesh is null) continue;
            // The depth must lie exactly where the terrain is drawn: a live terrain's own placement (the map may have
            // moved it since the capture), and only within the camera's cull distance for its layer, beyond which
            // depth laid would hide what is drawn there in the terrain's place.
            var (matrix, box) = filter is not null ? Placement(filter.transform.localToWorldMatrix, mesh) : (mats[i], _boxes[i]);
            if (!frustum.Intersects(box) || !camera.WithinLayerCullDistance(filter?.gameObject.layer ?? layer, box.center)) continue;
            if (!_seen.TryGetValue(mesh, out var seen)) _seen[mesh] = seen = new Seen(count);
            seen.matrices[seen.count++] = matrix;
        }
        foreach (var (mesh, seen) in _seen)
        {
            if (seen.count == 0) continue;
            ImmediateDraws.DrawMeshInstanced(mesh, 0, depthPrepass, seen.matrices, seen.count, castShadows: false, layer: layer, camera: camera);
            seen.count = 0;
        }
    }

    static (Matrix4x4, Bounds) Placement(Matrix4x4 matrix, IMeshData mesh)
    {
        var (min, max) = mesh.bounds;
        return (matrix, Bounds.FromMinMax(min, max).Transformed(matrix));
    }

    protected override void OnDestroyed()
    {
        depthPrepass = null;
        terrains = null;
        meshs = null;
        mats = null;
    }
}
