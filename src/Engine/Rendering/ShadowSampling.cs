namespace Engine.Rendering;

/// <summary>
/// How a lit shader reads the main light's cascaded shadow map and the character shadow map, in one place for the
/// engine's lit shader and for every bundled one (their sources take it with <c>#include "engine:shadows"</c>).
/// A pass that includes it declares <see cref="Keywords"/>; with none of them on, every lookup answers "lit".
/// </summary>
public static class ShadowSampling
{
    /// <summary>The name a bundled shader's include line gives for <see cref="FragmentGlsl"/>.</summary>
    public const string IncludeName = "engine:shadows";

    /// <summary>The keywords the lookup reads: the cascaded map, its four-tap softening and the character map.</summary>
    public static readonly string[] Keywords = ["_MAIN_LIGHT_SHADOWS", "_SHADOWS_SOFT", "_CHARACTER_SHADOW"];

    /// <summary>
    /// Fragment-stage GLSL: <c>float ShadowAt(vec3 worldPosition)</c> gives 1 where the main light reaches the point
    /// and down to 1 - strength where a caster of either map hides it. The cascade is the first split sphere that
    /// holds the point; a point beyond every sphere, or outside the character volume, is lit.
    /// </summary>
    public const string FragmentGlsl = """
        uniform vec4 _MainLightShadowParams;
        uniform mat4 _MainLightWorldToShadow[5];
        uniform vec4 _CascadeShadowSplitSpheres0;
        uniform vec4 _CascadeShadowSplitSpheres1;
        uniform vec4 _CascadeShadowSplitSpheres2;
        uniform vec4 _CascadeShadowSplitSpheres3;
        uniform vec4 _CascadeShadowSplitSphereRadii;
        uniform vec4 _MainLightShadowOffset0;
        uniform vec4 _MainLightShadowOffset1;
        uniform vec4 _MainLightShadowOffset2;
        uniform vec4 _MainLightShadowOffset3;
        uniform sampler2D _MainLightShadowmapTexture;
        uniform sampler2D _CharacterShadowMap;
        uniform mat4 _WorldToCharacterLight;
        // No hardware compare sampler here: the shadow maps are plain depth textures compared in the shader.
        float CompareDepth(sampler2D map, vec2 uv, float depth) { return depth - 0.002 > texture(map, uv).r ? 0.0 : 1.0; }
        float MainLightShadow(vec3 p)
        {
        #ifdef _MAIN_LIGHT_SHADOWS
            vec3 d0 = p - _CascadeShadowSplitSpheres0.xyz, d1 = p - _CascadeShadowSplitSpheres1.xyz;
            vec3 d2 = p - _CascadeShadowSplitSpheres2.xyz, d3 = p - _CascadeShadowSplitSpheres3.xyz;
            vec4 inside = vec4(lessThan(vec4(dot(d0, d0), dot(d1, d1), dot(d2, d2), dot(d3, d3)), _CascadeShadowSplitSphereRadii));
            inside.yzw = clamp(inside.yzw - inside.xyz, 0.0, 1.0);
            int cascade = 4 - int(dot(inside, vec4(4.0, 3.0, 2.0, 1.0)));
            if (cascade == 4) return 1.0;
            vec4 coord = _MainLightWorldToShadow[cascade] * vec4(p, 1.0);
            if (coord.z >= 1.0) return 1.0;
        #ifdef _SHADOWS_SOFT
            float lit = 0.25 * (CompareDepth(_MainLightShadowmapTexture, coord.xy + _MainLightShadowOffset0.xy, coord.z)
                + CompareDepth(_MainLightShadowmapTexture, coord.xy + _MainLightShadowOffset1.xy, coord.z)
                + CompareDepth(_MainLightShadowmapTexture, coord.xy + _MainLightShadowOffset2.xy, coord.z)
                + CompareDepth(_MainLightShadowmapTexture, coord.xy + _MainLightShadowOffset3.xy, coord.z));
        #else
            float lit = CompareDepth(_MainLightShadowmapTexture, coord.xy, coord.z);
        #endif
            return mix(1.0, lit, _MainLightShadowParams.x);
        #else
            return 1.0;
        #endif
        }
        float CharacterShadow(vec3 p)
        {
        #ifdef _CHARACTER_SHADOW
            vec4 coord = _WorldToCharacterLight * vec4(p, 1.0);
            if (any(lessThan(coord.xyz, vec3(0.0))) || any(greaterThan(coord.xyz, vec3(1.0)))) return 1.0;
            return mix(1.0, CompareDepth(_CharacterShadowMap, coord.xy, coord.z), _MainLightShadowParams.x);
        #else
            return 1.0;
        #endif
        }
        float ShadowAt(vec3 p) { return min(MainLightShadow(p), CharacterShadow(p)); }
        """;

    /// <summary>The engine's text for an include name of a bundled shader, or null when the name is not the engine's.</summary>
    public static string? Include(string name) => name == IncludeName ? FragmentGlsl : null;
}
