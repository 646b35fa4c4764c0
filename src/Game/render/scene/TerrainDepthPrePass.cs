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
/// from <see cref="terrains"/>; the captured arrays are what it draws, whether or not the filters still exist.
/// </summary>
public class TerrainDepthPrePass : Script
{
    public Material? depthPrepass;
    public MeshFilter?[]? terrains;
    public IMeshData?[]? meshs;
    public Matrix4x4[]? mats;
    public int count;
    public int layer;

    /// <summary>Captures each terrain filter's shared mesh and its local-to-world matrix.</summary>
    public void Init()
    {
        var filters = terrains ?? [];
        count = filters.Length;
        meshs = new IMeshData?[count];
        mats = new Matrix4x4[count];
        for (int i = 0; i < count; i++)
        {
            if (!filters[i].IsAlive()) continue;
            meshs[i] = filters[i]!.sharedMesh;
            mats[i] = filters[i]!.transform.localToWorldMatrix;
        }
    }

    protected override void OnStart() => layer = Math.Max(LayerNames.NameToLayer(KeywordStrings.Ground), 0);

    protected override void OnUpdate()
    {
        if (count <= 0 || depthPrepass is null || meshs is null || mats is null || Camera.main is not { } camera) return;
        int n = Math.Min(count, Math.Min(meshs.Length, mats.Length));
        for (int i = 0; i < n; i++)
            if (meshs[i] is { } mesh) Graphics.DrawMesh(mesh, mats[i], depthPrepass, layer, camera);
    }

    protected override void OnDestroyed()
    {
        depthPrepass = null;
        terrains = null;
        meshs = null;
        mats = null;
    }
}
