using Engine.Assets;

namespace TQ.Render.Post;

/// <summary>Darkens the camera's picture toward black by <see cref="darkness"/> (0 leaves it; the frame passes without a copy).</summary>
public sealed class ScreenEffectDarken : ImageEffectBase
{
    public const string ShaderName = "Hidden/ScreenEffectDarken";

    public float darkness = 0.5f;

    public override string shaderName => ShaderName;
    public override bool active => darkness > 0;

    public override int Prepare(Material material)
    {
        material.SetFloat("_Darkness", Math.Clamp(darkness, 0, 1));
        return 0;
    }
}
