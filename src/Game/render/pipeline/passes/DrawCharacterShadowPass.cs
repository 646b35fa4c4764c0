using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.Rendering;

namespace TQ.Render.Pipeline;

/// <summary>
/// The second pre-pass: draws the camera's visible opaque objects with a "CharacterShadowCaster" or "ShadowCaster"
/// pass into the character shadow map from the registered <see cref="CharacterShadowCaster"/>'s volume, and
/// publishes "_CharacterShadowMap" and "_WorldToCharacterLight". Without a caster, or for a camera whose shadow map is
/// off, it draws nothing and the globals keep their values.
/// </summary>
public sealed class DrawCharacterShadowPass : ScriptablePass
{
    public const string _CharacterShadowMap = "_CharacterShadowMap";
    public const string _WorldToCharacterLight = "_WorldToCharacterLight";
    public const string _CharacterShadowMapSize = "_CharacterShadowMapSize";
    /// <summary>On while a caster's map is current, so lit shaders sample it only then.</summary>
    public const string CharacterShadowKeyword = "_CHARACTER_SHADOW";

    public int shadowResolution;
    public RenderTargetHandle characterShadowmap;
    static readonly string[] Tags = [KeywordStrings.CharacterShadowCaster, KeywordStrings.ShadowCaster];
    DrawingSettings? _settings;

    public override void Init(ScriptableRender render)
    {
        base.Init(render);
        shadowResolution = (int)(ZRRenderPipeline.asset?.CharacterShadowReslution ?? ShadowResolution._1024);
        var map = new RenderTexture(new RenderTextureDescriptor(shadowResolution, shadowResolution, CoreUtils.shadowFormat, 16), _CharacterShadowMap)
        {
            filterMode = FilterMode.Point,
        };
        characterShadowmap = new RenderTargetHandle(map);
        float r = shadowResolution;
        ShaderGlobals.current.SetVector(_CharacterShadowMapSize, new Vector4(1 / r, 1 / r, r, r));
    }

    public override void Excute(RenderContext context, ref ContextStatus status)
    {
        // A camera that draws no shadow map (a reflection) draws no character map either; its shaders sample neither.
        if (CharacterShadowCaster.currentCaster is not { } caster || characterShadowmap.rt is null || !status.enableShadowMap)
        {
            cmd.DisableShaderKeyword(CharacterShadowKeyword);
            return;
        }
        var view = caster.GetViewMatrice();
        var projection = caster.GetProjMatrice();
        cmd.SetViewProjectionMatrices(view, projection);
        cmd.SetGlobalMatrix(_WorldToCharacterLight, CoreUtils.GetAdjustedMatrice(projection, view));
        SetRenderTarget(characterShadowmap.Identifier(), RenderBufferLoadAction.DontCare, RenderBufferStoreAction.Store, true, true);
        int r = shadowResolution;
        cmd.SetViewport(new RectInt(0, 0, r, r));
        cmd.EnableScissorRect(new RectInt(4, 4, r - 8, r - 8));
        renderer.CommitCommandBuffer(cmd, true);
        _settings = Refresh(_settings ?? CreateDrawingSetting(Tags, SortingCriteria.None, PerObjectData.None));
        Draw(context, ref status, _settings, RenderQueueRange.opaque, renderer.camera?.cullingMask ?? -1);
        cmd.DisableScissorRect();
        cmd.SetGlobalTexture(_CharacterShadowMap, characterShadowmap.Identifier());
        cmd.EnableShaderKeyword(CharacterShadowKeyword);
    }

    public override void Dispose()
    {
        characterShadowmap.rt?.Release();
        characterShadowmap = default;
    }
}
