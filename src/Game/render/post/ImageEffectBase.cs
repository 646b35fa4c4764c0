using Engine;
using Engine.Assets;
using Engine.Graphics;
using Engine.Rendering;
using TQ.Utility;

namespace TQ.Render.Post;

/// <summary>
/// The base of the game's full-screen effects on a camera (<see cref="IImageEffect"/>): its material is made from
/// <see cref="shaderName"/> on first use; when that shader is missing or does not compile the effect is reported
/// once, disables itself and lets that frame through unchanged. By default it draws one pass of its material.
/// </summary>
public abstract class ImageEffectBase : Script, IImageEffect
{
    Material? _material;
    bool _checked;

    public abstract string shaderName { get; }

    /// <summary>Whether the effect's shader was found and compiled; false until it was first asked.</summary>
    public bool supported { get; private set; }

    /// <summary>Whether this frame's picture is changed at all; a pass-through effect costs no copy.</summary>
    public virtual bool active => true;

    bool IImageEffect.isImageEffectActive => active;

    /// <summary>The material, or null (and the effect disabled) when the shader is not usable.</summary>
    public Material? CheckSupport(RenderContext context)
    {
        if (_checked) return supported ? _material : null;
        _checked = true;
        var shader = ShaderLibrary.current.Find(shaderName);
        supported = shader is not null && (!context.hasGpu || CompiledShader.For(shader).GetVariant(0, static _ => false) is not null);
        if (!supported)
        {
            GameLog.LogError($"{GetType().Name} on {gameObject.name}: shader \"{shaderName}\" is not supported here; the effect is disabled");
            enabled = false;
            return null;
        }
        _material = new Material(shaderName, shaderName);
        _material.SetFloat("_ZWrite", 0);
        _material.SetFloat("_ZTest", 8);
        _material.SetFloat("_Cull", 0);
        return _material;
    }

    /// <summary>Sets this frame's values on the material and gives the pass to draw with.</summary>
    public virtual int Prepare(Material material) => 0;

    public virtual void OnRenderImage(RenderContext context, CommandBuffer cmd, RenderTargetIdentifier source, RenderTargetIdentifier destination)
    {
        var material = CheckSupport(context);
        cmd.SetGlobalTexture("_BlitTex", source);
        if (material is null) cmd.Blit(source, destination);
        else cmd.Blit(source, destination, material, Prepare(material));
    }

    protected override void OnDestroyed()
    {
        if (_material is not null) EngineObject.DestroyNow(_material);
        base.OnDestroyed();
    }
}
