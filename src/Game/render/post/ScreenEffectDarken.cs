using Engine;
using Engine.Assets;

namespace TQ.Render.Post;

/// <summary>Tints the camera's picture by <see cref="color"/> ("_Color", multiplied in); white leaves it, and then no copy is made.</summary>
public sealed class ScreenEffectDarken : ImageEffectBase
{
    public const string ShaderName = "Hidden/ScreenEffectDarken";

    public Color color = Color.white;
    public Shader? shader;

    public override string shaderName => shader?.name ?? ShaderName;
    public override bool active => color != Color.white;

    public override int Prepare(Material material)
    {
        material.SetColor("_Color", color);
        return 0;
    }
}
