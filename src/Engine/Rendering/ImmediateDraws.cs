using System.Numerics;
using Engine.Graphics;

namespace Engine.Rendering;

/// <summary>
/// One instanced draw asked for this frame, drawn by every camera whose culling mask holds its layer, or by
/// <paramref name="camera"/> alone when one is given; one that is <paramref name="shadowsOnly"/> is drawn only into
/// shadow maps.
/// </summary>
public readonly record struct ImmediateInstancedDraw(IMeshData mesh, int subMesh, IMaterialData material, Matrix4x4[] matrices,
    int count, PropertyBlock? properties, bool castShadows, bool receiveShadows, int layer, int frame, Camera? camera = null,
    bool shadowsOnly = false);

/// <summary>
/// Draws asked for by scripts during a frame, outside any renderer: each is drawn by every camera of that frame in
/// the draw-renderers call whose filter accepts its material's queue and layer, and forgotten when the next frame asks
/// for its first draw. The matrices and property block are read when the cameras draw, so the caller keeps them
/// unchanged until then.
/// </summary>
public static class ImmediateDraws
{
    public static void DrawMeshInstanced(IMeshData mesh, int subMesh, IMaterialData material, Matrix4x4[] matrices, int count,
        PropertyBlock? properties = null, bool castShadows = true, bool receiveShadows = true, int layer = 0, Camera? camera = null)
    {
        if (count <= 0) return;
        var list = World.Current.GetSystem<ImmediateDrawList>();
        int frame = World.Current.Time.frameCount;
        if (list.frame != frame) { list.Items.Clear(); list.frame = frame; }
        list.Items.Add(new ImmediateInstancedDraw(mesh, subMesh, material, matrices, Math.Min(count, matrices.Length), properties,
            castShadows, receiveShadows, layer, frame, camera));
    }

    /// <summary>
    /// Instances that cast shadows but are not drawn in any picture (seen by a light's view only): drawn into the
    /// shadow maps of this frame alone.
    /// </summary>
    public static void DrawShadowCastersInstanced(IMeshData mesh, int subMesh, IMaterialData material, Matrix4x4[] matrices, int count,
        PropertyBlock? properties = null, int layer = 0)
    {
        if (count <= 0) return;
        var list = World.Current.GetSystem<ImmediateDrawList>();
        int frame = World.Current.Time.frameCount;
        if (list.frame != frame) { list.Items.Clear(); list.frame = frame; }
        list.Items.Add(new ImmediateInstancedDraw(mesh, subMesh, material, matrices, Math.Min(count, matrices.Length), properties,
            true, false, layer, frame, null, shadowsOnly: true));
    }

    /// <summary>The draws asked for in the current frame, in order.</summary>
    public static IReadOnlyList<ImmediateInstancedDraw> current
    {
        get
        {
            var list = World.Current.GetSystem<ImmediateDrawList>();
            if (list.frame != World.Current.Time.frameCount) list.Items.Clear();
            return list.Items;
        }
    }
}

internal sealed class ImmediateDrawList
{
    public readonly List<ImmediateInstancedDraw> Items = new();
    public int frame = -1;
}
