using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.Rendering;

namespace TQ.Render.Pipeline;

/// <summary>
/// The light values a camera's lit shaders read: the main light, 32 slots of additional lights, the cascade matrices,
/// split spheres and soft-shadow offsets. They carry over between cameras; a camera without lights leaves them.
/// The arrays are kept and refilled, so setting up 32 lights allocates nothing.
/// </summary>
public sealed class LightConstants
{
    public const int MaxAdditionalLights = 32;
    public const string _MainLightPosition = "_MainLightPosition";
    public const string _MainLightColor = "_MainLightColor";
    public const string _MainLightShadowParams = "_MainLightShadowParams";
    public const string _AdditionalLightsCount = "_AdditionalLightsCount";
    public const string _AdditionalLightsPosition = "_AdditionalLightsPosition";
    public const string _AdditionalLightsColor = "_AdditionalLightsColor";
    public const string _AdditionalLightsAttenuation = "_AdditionalLightsAttenuation";
    public const string _AdditionalLightsSpotDir = "_AdditionalLightsSpotDir";
    public const string _AdditionalLightsOcclusionProbes = "_AdditionalLightsOcclusionProbes";
    public const string _MainLightWorldToShadow = "_MainLightWorldToShadow";
    public const string _CascadeShadowSplitSphereRadii = "_CascadeShadowSplitSphereRadii";
    public const string _MainLightShadowmapSize = "_MainLightShadowmapSize";
    public const string _ShadowFadeCenterAndType = "unity_ShadowFadeCenterAndType";
    static readonly string[] SplitSpheres = ["_CascadeShadowSplitSpheres0", "_CascadeShadowSplitSpheres1", "_CascadeShadowSplitSpheres2", "_CascadeShadowSplitSpheres3"];
    static readonly string[] ShadowOffsets = ["_MainLightShadowOffset0", "_MainLightShadowOffset1", "_MainLightShadowOffset2", "_MainLightShadowOffset3"];
    /// <summary>The built-in forward shader's name for the direction light travels.</summary>
    public const string _MainLightDirection = "_MainLightDirection";

    public bool softShadow = true;
    public Vector4 lightDirection, shadowParam, shadowmapSize;
    public Vector4 mainLightPosition = new(0, 0, 1, 0);
    public Color mainLightColor = Color.black;
    public readonly Matrix4x4[] worldToShadow = new Matrix4x4[5];
    public readonly Vector4[] additionalLightPositions = new Vector4[MaxAdditionalLights];
    public readonly Vector4[] additionalLightColors = new Vector4[MaxAdditionalLights];
    public readonly Vector4[] additionalLightAttenuations = new Vector4[MaxAdditionalLights];
    public readonly Vector4[] additionalLightSpotDirections = new Vector4[MaxAdditionalLights];
    public readonly Vector4[] additionalLightOcclusionProbes = new Vector4[MaxAdditionalLights];
    public MixedLightingSetup mixedLightingSetup;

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
        mixedLightingSetup = MixedLightingSetup.None;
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
        // Lights here are never baked, so the shadow-mask mode is never chosen.
        cmd.DisableShaderKeyword(KeywordStrings.MixedLightingShadowmask);
        cmd.DisableShaderKeyword(KeywordStrings.ShadowMask);
    }

    /// <summary>
    /// Edits the light index map: the main light's entry becomes -1, the others move down past it, at most 32 are
    /// counted, and every entry after them becomes -1. Gives the number of additional lights.
    /// </summary>
    public static int BuildLightIndexMap(Span<int> map, int mainLightIndex)
    {
        int removed = 0, additional = 0;
        for (int i = 0; i < map.Length && additional < MaxAdditionalLights; i++)
        {
            if (i == mainLightIndex) { map[i] = -1; removed++; }
            else { map[i] -= removed; additional++; }
        }
        for (int i = removed + additional; i < map.Length; i++) map[i] = -1;
        return additional;
    }

    public void SetupAdditionalLight(CommandBuffer cmd, ref ContextStatus status, bool perVertex, int maxPerObject)
    {
        int count = 0;
        if (status.cullingResults is { } culled)
        {
            count = BuildLightIndexMap(culled.GetLightIndexMap(), status.mainLightIndex);
            status.additionalLightsCount = count;
        }
        if (count == 0) cmd.SetGlobalVector(_AdditionalLightsCount, Vector4.Zero);
        else
        {
            var lights = status.cullingResults!.visibleLights;
            int k = 0;
            for (int j = 0; j < lights.Count && j < MaxAdditionalLights && k < MaxAdditionalLights; j++)
            {
                if (j == status.mainLightIndex) continue;
                FillSlot(k++, lights[j]);
            }
            for (; k < MaxAdditionalLights; k++) ResetSlot(k);
            cmd.SetGlobalVectorArray(_AdditionalLightsPosition, additionalLightPositions);
            cmd.SetGlobalVectorArray(_AdditionalLightsColor, additionalLightColors);
            cmd.SetGlobalVectorArray(_AdditionalLightsAttenuation, additionalLightAttenuations);
            cmd.SetGlobalVectorArray(_AdditionalLightsSpotDir, additionalLightSpotDirections);
            cmd.SetGlobalVectorArray(_AdditionalLightsOcclusionProbes, additionalLightOcclusionProbes);
            cmd.SetGlobalVector(_AdditionalLightsCount, new Vector4(maxPerObject, 0, 0, 0));
        }
        CoreUtils.SetKeyword(cmd, KeywordStrings.AdditionalLightsVertex, count > 0 && perVertex);
        CoreUtils.SetKeyword(cmd, KeywordStrings.AdditionalLightsPixel, count > 0 && !perVertex);
    }

    void ResetSlot(int k)
    {
        additionalLightPositions[k] = new Vector4(0, 0, 1, 0);
        additionalLightColors[k] = Vector4.Zero;
        additionalLightAttenuations[k] = new Vector4(0, 1, 0, 1);
        additionalLightSpotDirections[k] = new Vector4(0, 0, 1, 0);
        additionalLightOcclusionProbes[k] = new Vector4(-1, 1, -1, -1);
    }

    void FillSlot(int k, in VisibleLight light)
    {
        ResetSlot(k);
        additionalLightColors[k] = light.finalColor.ToVector4();
        if (light.lightType == LightType.Directional) additionalLightPositions[k] = new Vector4(-light.forward, 0);
        else
        {
            additionalLightPositions[k] = new Vector4(light.position, 1);
            var (x, y) = RangeAttenuation(light.range);
            additionalLightAttenuations[k].X = x;
            additionalLightAttenuations[k].Y = y;
            if (light.lightType == LightType.Spot)
            {
                additionalLightSpotDirections[k] = new Vector4(-light.forward, 0);
                var (z, w) = SpotAttenuation(light.spotAngle, light.light?.innerSpotAngle);
                additionalLightAttenuations[k].Z = z;
                additionalLightAttenuations[k].W = w;
            }
        }
        // No light here has a baked occlusion channel (-1).
        additionalLightOcclusionProbes[k] = new Vector4(0, 1, additionalLightOcclusionProbes[k].Z, additionalLightOcclusionProbes[k].W);
    }

    /// <summary>Attenuation x and y of a point or spot light of this range: 1/r² and the fade over the last fifth.</summary>
    public static (float x, float y) RangeAttenuation(float range)
    {
        float r2 = range * range;
        return (1 / MathF.Max(0.0001f, r2), -r2 / (0.8f * 0.8f * r2 - r2));
    }

    /// <summary>Attenuation z and w of a spot light; without an inner angle it is 2·atan(tan(outer/2)·46/64).</summary>
    public static (float z, float w) SpotAttenuation(float spotAngle, float? innerSpotAngle)
    {
        const float rad = MathF.PI / 180;
        float cosOuter = MathF.Cos(spotAngle * 0.5f * rad);
        float inner = innerSpotAngle ?? InnerAngleOf(spotAngle);
        float cosInner = MathF.Cos(inner * 0.5f * rad);
        float z = 1 / MathF.Max(0.001f, cosInner - cosOuter);
        return (z, -cosOuter * z);
    }

    public static float InnerAngleOf(float spotAngle) => 2 * MathF.Atan(MathF.Tan(spotAngle * 0.5f * MathF.PI / 180) * 46f / 64f) * 180 / MathF.PI;

    public void SetupShadow(CommandBuffer cmd, ShadowSplitData[] splits, Camera? camera, ZRRenderPipelineAsset asset)
    {
        var radii = Vector4.Zero;
        for (int i = 0; i < 4; i++)
        {
            var sphere = splits[i].cullingSphere;
            cmd.SetGlobalVector(SplitSpheres[i], sphere);
            float r2 = sphere.W * sphere.W;
            if (i == 0) radii.X = r2; else if (i == 1) radii.Y = r2; else if (i == 2) radii.Z = r2; else radii.W = r2;
        }
        cmd.SetGlobalVector(_CascadeShadowSplitSphereRadii, radii);
        cmd.SetGlobalMatrixArray(_MainLightWorldToShadow, worldToShadow);
        cmd.SetGlobalVector(_MainLightShadowmapSize, shadowmapSize);
        if (softShadow)
        {
            for (int i = 0; i < 4; i++) cmd.SetGlobalVector(ShadowOffsets[i], SoftShadowOffset(i, shadowmapSize));
        }
        if (mixedLightingSetup == MixedLightingSetup.ShadowMask && camera is not null)
        {
            var forward = camera.transform.forward;
            forward.Y = 0;
            var centre = camera.transform.position + (forward.LengthSquared() > 0 ? Vector3.Normalize(forward) : Vector3.Zero) * 0.26666f * asset.shadowDistance;
            cmd.SetGlobalVector(_ShadowFadeCenterAndType, new Vector4(centre, 5 / asset.shadowDistance));
        }
        cmd.EnableShaderKeyword(KeywordStrings.MainLightShadows);
        cmd.EnableShaderKeyword(KeywordStrings.MainLightShadowCascades);
        CoreUtils.SetKeyword(cmd, KeywordStrings.SoftShadows, softShadow);
    }

    /// <summary>The four taps of the soft-shadow filter: (∓sx/2, ∓sy/2) in the order (−,−), (+,−), (−,+), (+,+).</summary>
    public static Vector4 SoftShadowOffset(int i, Vector4 size) =>
        new((i & 1) == 0 ? -size.X / 2 : size.X / 2, i < 2 ? -size.Y / 2 : size.Y / 2, 0, 0);
}

public enum MixedLightingSetup { None = 0, ShadowMask = 1, Subtractive = 2 }
