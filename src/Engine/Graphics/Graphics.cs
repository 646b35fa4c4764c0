using System.Numerics;
using Engine.Rendering;

namespace Engine.Graphics;

/// <summary>Draws asked for by scripts outside any renderer, queued for the cameras of the current frame.</summary>
public static class Graphics
{
    /// <summary>The most instances one instanced draw takes; larger counts are refused (callers split them).</summary>
    public const int maxInstanceCount = 1023;

    /// <summary>
    /// Swaps front and back faces of every draw while set (a camera rendered through a mirror matrix turns the
    /// winding round); it combines with a render context's own inversion, so two mirrors cancel.
    /// </summary>
    public static bool invertCulling
    {
        get => World.Current.GetSystem<CullingState>().inverted;
        set => World.Current.GetSystem<CullingState>().inverted = value;
    }

    sealed class CullingState { public bool inverted; }

    /// <summary>
    /// Queues <paramref name="count"/> instances of a sub-mesh for every camera of this frame whose culling mask holds
    /// <paramref name="layer"/>; vector and float arrays of <paramref name="properties"/> that the shader declares as
    /// inputs become per-instance values. Returns false, with a log line, for a count the device does not take.
    /// </summary>
    public static bool DrawMeshInstanced(IMeshData mesh, int subMesh, IMaterialData material, Matrix4x4[] matrices, int count,
        PropertyBlock? properties = null, bool castShadows = true, bool receiveShadows = true, int layer = 0)
    {
        if (count <= 0 || count > maxInstanceCount || count > matrices.Length)
        {
            Log.Error($"instanced draw of {mesh.name} refused: {count} instances (1 to {Math.Min(maxInstanceCount, matrices.Length)} allowed)");
            return false;
        }
        ImmediateDraws.DrawMeshInstanced(mesh, subMesh, material, matrices, count, properties, castShadows, receiveShadows, layer);
        return true;
    }

    /// <summary>
    /// Queues one mesh at <paramref name="matrix"/> for this frame: drawn by <paramref name="camera"/> only when one is
    /// given, else by every camera whose culling mask holds <paramref name="layer"/>. The matrix is kept for the draw.
    /// </summary>
    public static void DrawMesh(IMeshData mesh, Matrix4x4 matrix, IMaterialData material, int layer, Camera? camera = null, int subMesh = 0,
        bool castShadows = false) =>
        ImmediateDraws.DrawMeshInstanced(mesh, subMesh, material, [matrix], 1, null, castShadows, true, layer, camera);
}
