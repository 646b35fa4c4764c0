using Engine.Graphics;

namespace Engine.Rendering;

/// <summary>A render target named by a command: the camera's target, a temporary target by property id, or a render texture.</summary>
public readonly record struct RenderTargetIdentifier
{
    public const int CameraTargetId = -1;

    RenderTargetIdentifier(int id, RenderTexture? texture) { this.id = id; this.texture = texture; }

    public int id { get; }
    public RenderTexture? texture { get; }

    public static RenderTargetIdentifier CameraTarget => new(CameraTargetId, null);
    public static implicit operator RenderTargetIdentifier(int propertyId) => new(propertyId, null);
    public static implicit operator RenderTargetIdentifier(string propertyName) => new(ShaderIds.ToId(propertyName), null);
    public static implicit operator RenderTargetIdentifier(RenderTexture texture) => new(int.MinValue, texture);
}
