using Engine.Graphics;

namespace Engine.Rendering;

/// <summary>A render target named by a command: the camera's target, the bound target, a temporary target by property id, or a render texture.</summary>
public readonly record struct RenderTargetIdentifier
{
    public const int CameraTargetId = -1;
    public const int CurrentActiveId = -2;

    RenderTargetIdentifier(int id, RenderTexture? texture) { this.id = id; this.texture = texture; }

    public int id { get; }
    public RenderTexture? texture { get; }

    public static RenderTargetIdentifier CameraTarget => new(CameraTargetId, null);

    /// <summary>The colour target bound at the moment the command runs (the screen when none is).</summary>
    public static RenderTargetIdentifier CurrentActive => new(CurrentActiveId, null);
    public static implicit operator RenderTargetIdentifier(int propertyId) => new(propertyId, null);
    public static implicit operator RenderTargetIdentifier(string propertyName) => new(ShaderIds.ToId(propertyName), null);
    public static implicit operator RenderTargetIdentifier(RenderTexture texture) => new(int.MinValue, texture);
}
