using System.Numerics;

namespace Engine.Graphics;

/// <summary>
/// Draws a shared mesh whose vertex positions the vertex shader reads from baked frames: a pose is two rows of the
/// frames and a blend between them, so a figure changes its pose without touching its mesh. Every renderer of the
/// same frames, mesh and material is one instance of a single instanced draw per pass; the shader's
/// <see cref="BakedKeyword"/> variant reads the pose from the per-instance <see cref="Renderer.InstanceDataName"/>.
/// </summary>
public sealed class BakedMeshRenderer : Renderer
{
    /// <summary>The keyword of the shader variants that take positions from baked frames.</summary>
    public const string BakedKeyword = "BAKED_VERTICES";

    /// <summary>Shader values of a batch: the frames' texture and its layout (texture width, vertices per frame).</summary>
    public const string PositionsName = "_BakedPositions", LayoutName = "_BakedLayout";

    /// <summary>The mesh whose indices, normals and texture coordinates every figure shares; its vertex count is the frames'.</summary>
    public IMeshData? sharedMesh { get; set; }

    public BakedVertexFrames? frames { get; set; }

    /// <summary>The row shown, the row blended towards and how far (0 shows <see cref="fromRow"/> alone).</summary>
    public int fromRow { get; private set; }
    public int toRow { get; private set; }
    public float blend { get; private set; }

    /// <summary>Shows row <paramref name="row"/>.</summary>
    public void SetPose(int row) => SetPose(row, row, 0);

    /// <summary>Shows the positions of <paramref name="from"/> moved <paramref name="t"/> of the way (0…1) to those of <paramref name="to"/>.</summary>
    public void SetPose(int from, int to, float t)
    {
        fromRow = from;
        toRow = to;
        blend = Math.Clamp(t, 0, 1);
    }

    /// <summary>The positions the shader computes for <paramref name="vertex"/> in the current pose (mesh space).</summary>
    public Vector3 PosedVertex(int vertex)
    {
        if (frames is not { } f) return Vector3.Zero;
        return Vector3.Lerp(f.Position(fromRow, vertex), f.Position(toRow, vertex), blend);
    }

    public override IMeshData? drawnMesh =>
        frames is { } f && sharedMesh is { } mesh && mesh.vertices.Length == f.vertexCount && f.rowCount > 0 ? mesh : null;

    /// <summary>The box around every baked frame, so that no pose leaves it.</summary>
    public override Bounds bounds
    {
        get
        {
            if (frames is not { rowCount: > 0 } f) return new Bounds(transform.position, default);
            var (min, max) = f.bounds;
            return Bounds.FromMinMax(min, max).Transformed(localToWorldMatrix);
        }
    }

    internal override string? drawKeyword => BakedKeyword;

    internal override object? instancingKey => frames;

    internal override Vector4 instanceData => new(fromRow, toRow, blend, 0);

    internal override void SetBatchValues(PropertyBlock block)
    {
        if (frames is not { } f) return;
        block.TextureIds[PositionsName] = f.TextureId();
        block.SetVector(LayoutName, new Vector4(BakedVertexFrames.TextureWidth, f.vertexCount, 0, 0));
    }
}
