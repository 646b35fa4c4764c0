using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.Rendering;

namespace TQ.Render.Pipeline;

/// <summary>
/// The first pre-pass: picks the camera's main light and publishes its constants, for this pipeline's shaders and
/// for the engine's built-in ones. Main-light shadows and additional lights are not drawn yet: their keywords stay off.
/// </summary>
public sealed class DrawMainLightPass : ScriptablePass
{
    public readonly LightConstants lightConstants = new();

    public override void Excute(RenderContext context, ref ContextStatus status)
    {
        lightConstants.softShadow = ZRRenderPipeline.asset?.softShadow ?? true;
        var lights = status.cullingResults?.visibleLights ?? [];
        int index = FindMainLightIndex(lights, RenderSettings.current.sun);
        status.mainLightIndex = index;
        renderer.mainLightIndex = index;
        lightConstants.SetupMainLight(cmd, ref status);
        cmd.SetGlobalVector(LightConstants._AdditionalLightsCount, Vector4.Zero);
        cmd.DisableShaderKeyword(KeywordStrings.AdditionalLightsVertex);
        cmd.DisableShaderKeyword(KeywordStrings.AdditionalLightsPixel);
        cmd.DisableShaderKeyword(KeywordStrings.MainLightShadows);
        cmd.DisableShaderKeyword(KeywordStrings.MainLightShadowCascades);
        cmd.DisableShaderKeyword(KeywordStrings.SoftShadows);
    }

    /// <summary>The scene's sun when visible; else the brightest directional light (the first on ties, only above 0); else 0.</summary>
    public static int FindMainLightIndex(IReadOnlyList<VisibleLight> lights, Light? sun)
    {
        int best = -1;
        float brightest = 0;
        for (int i = 0; i < lights.Count; i++)
        {
            var light = lights[i];
            if (sun is not null && light.light == sun) return i;
            if (light.lightType != LightType.Directional) continue;
            float intensity = light.light?.intensity ?? 0;
            if (intensity > brightest) { brightest = intensity; best = i; }
        }
        return best < 0 ? 0 : best;
    }
}

/// <summary>The main-light values a camera's lit shaders read.</summary>
public sealed class LightConstants
{
    public const string _MainLightPosition = "_MainLightPosition";
    public const string _MainLightColor = "_MainLightColor";
    public const string _MainLightShadowParams = "_MainLightShadowParams";
    public const string _AdditionalLightsCount = "_AdditionalLightsCount";
    /// <summary>The built-in forward shader's name for the direction light travels.</summary>
    public const string _MainLightDirection = "_MainLightDirection";

    public bool softShadow = true;
    public Vector4 lightDirection, shadowParam, shadowmapSize;
    public Vector4 mainLightPosition = new(0, 0, 1, 0);
    public Color mainLightColor = Color.black;

    public void SetupMainLight(CommandBuffer cmd, ref ContextStatus status)
    {
        var lights = status.cullingResults?.visibleLights;
        if (lights is null || lights.Count == 0)
        {
            // The built-in shaders read their main light globally: a camera without lights must not show the last one's.
            cmd.SetGlobalVector(_MainLightDirection, new Vector4(0, -1, 0, 0));
            cmd.SetGlobalColor(_MainLightColor, Color.black);
            return;
        }
        var light = lights[Math.Clamp(status.mainLightIndex, 0, lights.Count - 1)];
        var forward = light.forward;
        if (light.lightType == LightType.Directional)
        {
            lightDirection = new Vector4(-forward, 0);
            mainLightPosition = lightDirection;
        }
        else mainLightPosition = new Vector4(light.position, 1);
        mainLightColor = light.finalColor;
        shadowParam = new Vector4(light.light?.shadowStrength ?? 1, softShadow ? 1 : 0, 0, 0);
        cmd.SetGlobalVector(KeywordStrings._LightDirection, lightDirection);
        cmd.SetGlobalVector(_MainLightPosition, mainLightPosition);
        cmd.SetGlobalColor(_MainLightColor, mainLightColor);
        cmd.SetGlobalVector(_MainLightShadowParams, shadowParam);
        cmd.SetGlobalVector(_MainLightDirection, light.lightType == LightType.Directional ? new Vector4(forward, 0) : new Vector4(0, -1, 0, 0));
        cmd.DisableShaderKeyword(KeywordStrings.MixedLightingShadowmask);
        cmd.DisableShaderKeyword(KeywordStrings.ShadowMask);
    }
}
