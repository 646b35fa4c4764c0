using Engine;
using Engine.Assets;
using Engine.Graphics;
using Engine.Rendering;

namespace Framework;

/// <summary>
/// Copies the camera's picture from before the transparent geometry into the global texture "_OpaqueScreenShotTex"
/// (so glass-like shaders can sample what lies behind them) and draws it back onto the camera's target through
/// <see cref="_Mat"/>. Its one buffer is on the camera of its object or a parent while it is enabled.
/// </summary>
public class CmdBufScreenShot : Script
{
    public const string BufferName = "Screen Shot";
    public const string TextureName = "_OpaqueScreenShotTex";

    public Material? _Mat;
    internal CommandBuffer? _CmdBuffer;

    protected override void OnWake() => initCmdBuffer();

    void initCmdBuffer()
    {
        _CmdBuffer = new CommandBuffer(BufferName);
        int id = ShaderIds.ToId(TextureName);
        _CmdBuffer.GetTemporaryRT(id, new RenderTextureDescriptor(-1, -1, RenderTextureFormat.ARGB32, 0), FilterMode.Point);
        _CmdBuffer.Blit(RenderTargetIdentifier.CameraTarget, id);
        _CmdBuffer.SetGlobalTexture(TextureName, id);
        _CmdBuffer.Blit(id, RenderTargetIdentifier.CameraTarget, _Mat);
    }

    protected override void OnEnable()
    {
        Cleanup();
        if (_CmdBuffer is not null) GetComponentInParent<Camera>()?.AddCommandBuffer(CameraEvent.BeforeForwardAlpha, _CmdBuffer);
    }

    protected override void OnDisable() => Cleanup();

    void Cleanup()
    {
        if (_CmdBuffer is not null) GetComponentInParent<Camera>()?.RemoveCommandBuffer(CameraEvent.BeforeForwardAlpha, _CmdBuffer);
    }
}
