using Engine.Graphics;
using Engine.Rendering;
using TQ.Utility;

namespace TQ.Render.Pipeline;

/// <summary>
/// Names a render target everywhere in the pipeline: a temporary target by property id, a held texture, or the camera
/// target (id -1). A value: operations on a copy leave the original as it was.
/// </summary>
public struct RenderTargetHandle : IEquatable<RenderTargetHandle>
{
    public int id;
    public RenderTexture? rt;
    public bool isActive;

    public static readonly RenderTargetHandle CameraTarget = new() { id = -1, isActive = true };

    public RenderTargetHandle(string name)
    {
        if (string.IsNullOrEmpty(name)) GameLog.LogError("RenderTargetHandle must have a name!");
        id = ShaderIds.ToId(name ?? "");
        rt = null;
        isActive = false;
    }

    public RenderTargetHandle(RenderTexture texture)
    {
        if (string.IsNullOrEmpty(texture.name)) GameLog.LogError("the texture must have a name while create RenderTargetHandle by it!");
        id = ShaderIds.ToId(texture.name ?? "");
        rt = texture;
        isActive = true;
    }

    public RenderTargetHandle(int id)
    {
        this.id = id;
        rt = null;
        isActive = false;
    }

    public readonly RenderTargetIdentifier Identifier() =>
        id == -1 ? RenderTargetIdentifier.CameraTarget : rt is not null ? rt : (RenderTargetIdentifier)id;

    public void GetTemporaryRT(CommandBuffer cmd, RenderTextureDescriptor descriptor, FilterMode filter)
    {
        if (rt is not null) return;
        if (!isActive) cmd.GetTemporaryRT(id, descriptor, filter);
        isActive = true;
    }

    public void ReleaseTemporaryRT(CommandBuffer cmd)
    {
        if (rt is not null) return;
        if (isActive) cmd.ReleaseTemporaryRT(id);
        isActive = false;
    }

    /// <summary>Gives a held texture back to the pool of temporary textures when active, and forgets it.</summary>
    public void ReleaseRenderTexture(RenderTexturePool pool)
    {
        if (rt is null) return;
        if (isActive) pool.ReleaseTemporary(rt);
        rt = null;
        isActive = false;
    }

    public readonly bool Equals(RenderTargetHandle other) => rt is not null ? ReferenceEquals(rt, other.rt) : id == other.id;
    public override readonly bool Equals(object? obj) => obj is RenderTargetHandle h && Equals(h);
    public override readonly int GetHashCode() => id;
    public static bool operator ==(RenderTargetHandle a, RenderTargetHandle b) => a.Equals(b);
    public static bool operator !=(RenderTargetHandle a, RenderTargetHandle b) => !a.Equals(b);
}
