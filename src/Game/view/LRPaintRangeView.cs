using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Graphics;
using Engine.Rendering;
using TQ.Core;
using TQ.Entites;

namespace TQ.FwGame;

/// <summary>
/// Draws a flat filled circle (a range disc) for an entity: 101 rim points from the given transform's forward
/// direction, fanned from the first point, on the disc object "mesh" under the entity at height 0.1 in the shader
/// "UI/Default". Each draw replaces the disc's mesh and colour.
/// </summary>
public class LRPaintRangeView : UIPage
{
    public const int RimPoints = 101;
    public const string DiscName = "mesh";

    public LineRenderer? lineRenderer;
    public Color color = Color.red;
    public DisplayEntity? entity;
    public GameObject? disc;
    public MeshFilter? meshFilter;
    public MeshRenderer? meshRenderer;
    public IShaderData? shader;

    public virtual void Initialize(DisplayEntity entity)
    {
        lineRenderer = gameObject.GetComponent<LineRenderer>() ?? gameObject.AddComponent<LineRenderer>();
        color = Color.red;
        this.entity = entity;
    }

    /// <summary>The rim points: the forward direction of <paramref name="t"/> turned by k × 3.6° about the vertical, times the radius, plus the centre.</summary>
    public static Vector3[] RimOf(Transform t, Vector3 center, float radius)
    {
        var points = new Vector3[RimPoints];
        var forward = t.forward;
        for (int k = 0; k < RimPoints; k++) points[k] = Vector3.Transform(forward, Rotations.Euler(0, k * 3.6f, 0)) * radius + center;
        return points;
    }

    public virtual void DrawCircleSolid(Transform t, Vector3 center, float radius, Color color)
    {
        this.color = color;
        CreateMesh(RimOf(t, center, radius));
    }

    /// <summary>The disc object with a new fan mesh over <paramref name="points"/>; made on first use.</summary>
    public GameObject CreateMesh(Vector3[] points)
    {
        if (!disc.IsAlive())
        {
            disc = new GameObject(DiscName);
            if (entity.IsAlive()) disc.transform.SetParent(entity!.transform, false);
            disc.transform.position = new Vector3(0, 0.1f, 0);
            meshFilter = disc.AddComponent<MeshFilter>();
            meshRenderer = disc.AddComponent<MeshRenderer>();
            shader ??= ShaderLibrary.current.Find(BuiltInShaders.UiDefaultName);
        }
        var indices = new int[3 * Math.Max(0, points.Length - 2)];
        for (int j = 0; j + 2 < points.Length; j++) (indices[3 * j], indices[3 * j + 1], indices[3 * j + 2]) = (0, j + 1, j + 2);
        var mesh = new Mesh("range disc") { vertices = points };
        mesh.SetTriangles(indices, 0);
        if (meshFilter!.sharedMesh is Mesh old) EngineObject.Destroy(old);
        meshFilter.sharedMesh = mesh;
        var material = new Material(BuiltInShaders.UiDefaultName, "range disc");
        material.SetColor("_Color", color);
        if (meshRenderer!.sharedMaterial is Material previous) EngineObject.Destroy(previous);
        meshRenderer.sharedMaterial = material;
        return disc!;
    }
}
