using System.Numerics;

namespace Engine.Graphics;

/// <summary>
/// A projective-texture source: both pipelines draw, after a camera's opaque objects, every opaque renderer that camera
/// sees inside the frustum of an enabled projector (its layer not in <see cref="ignoreLayers"/>) once more with the
/// projector's material, pass 0. That pass reads the global "_ProjectorMatrix", world to the projector's texture
/// space (x and y 0..1 across its frustum, z 0..1 from near to far), and decides its blending itself.
/// </summary>
public sealed class Projector : Behaviour
{
    public const string MatrixName = "_ProjectorMatrix";

    public Projector() => World.Current.GetSystem<ProjectorList>().Items.Add(this);

    public IMaterialData? material { get; set; }
    public float aspectRatio { get; set; } = 1f;
    public float fieldOfView { get; set; } = 60f;
    public bool orthographic { get; set; }
    public float orthographicSize { get; set; } = 10f;
    public float nearClipPlane { get; set; } = 0.1f;
    public float farClipPlane { get; set; } = 100f;
    public int ignoreLayers { get; set; }

    /// <summary>World to GL clip space of the projector's frustum, in the camera's conventions (it looks along its forward axis).</summary>
    public Matrix4x4 worldToClipMatrix
    {
        get
        {
            var t = transform;
            var view = Matrix4x4.CreateTranslation(-t.position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(t.rotation)) * Matrix4x4.CreateScale(1, 1, -1);
            float aspect = aspectRatio > 0 ? aspectRatio : 1;
            return view * (orthographic
                ? Camera.Orthographic(orthographicSize, aspect, nearClipPlane, farClipPlane)
                : Camera.Perspective(fieldOfView, aspect, nearClipPlane, farClipPlane));
        }
    }

    /// <summary>World to texture space: the clip space moved from -1..1 to 0..1 on every axis.</summary>
    public Matrix4x4 worldToTextureMatrix => worldToClipMatrix * new Matrix4x4(
        0.5f, 0, 0, 0,
        0, 0.5f, 0, 0,
        0, 0, 0.5f, 0,
        0.5f, 0.5f, 0.5f, 1);

    /// <summary>Enabled projectors on active objects that carry a material, without allocating.</summary>
    public static void CollectActive(List<Projector> into)
    {
        into.Clear();
        var all = World.Current.GetSystem<ProjectorList>().Items;
        all.RemoveAll(static p => p.DestroyCompleted);
        foreach (var p in all) if (p.isActiveAndEnabled && p.material is not null) into.Add(p);
    }
}

/// <summary>The projectors of one world.</summary>
internal sealed class ProjectorList
{
    public readonly List<Projector> Items = new();
}
