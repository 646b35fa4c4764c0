#shader ZR/Standard/SimplePBR
#property _Color color 1 1 1 1
#property _MainTex texture white
#property _Metallic float 0
#property _Smoothness float 0.5
#property _MainColor color 1 1 1 1
#property _GlobalSpecularScale float 1
#property _GlobalScenePBRReflectionScale float 0.5
#pass UniversalForward
#tags LightMode=UniversalForward Queue=Geometry
#keywords _MAIN_LIGHT_SHADOWS _SHADOWS_SOFT _ADDITIONAL_LIGHTS _ADDITIONAL_LIGHTS_VERTEX _CHARACTER_SHADOW LIGHTMAP_ON
#vertex
#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
in vec2 vertexTexCoord2;
in mat4 instanceTransform;
uniform mat4 matModel;
uniform mat4 matViewProjection;
uniform vec4 _LightmapST;
out vec2 uv;
out vec2 lightmapUv;
out vec4 tint;
out vec3 worldNormal;
out vec3 worldPosition;
out vec3 vertexLight;
uniform vec4 _AdditionalLightsPosition[32];
uniform vec4 _AdditionalLightsColor[32];
uniform vec4 _AdditionalLightsAttenuation[32];
uniform vec4 _AdditionalLightsSpotDir[32];
// Distance fade over the last fifth of the range (x 1/r², y its sharpness) and the spot cone (z, w).
vec3 AdditionalLight(int i, vec3 p, vec3 n)
{
    vec4 lp = _AdditionalLightsPosition[i];
    vec3 toLight = lp.xyz - p * lp.w;
    float d2 = max(dot(toLight, toLight), 1e-4);
    vec3 l = toLight * inversesqrt(d2);
    vec4 a = _AdditionalLightsAttenuation[i];
    float fade = lp.w > 0.5 ? clamp((1.0 - d2 * a.x) * a.y, 0.0, 1.0) / d2 : 1.0;
    float spot = clamp(dot(_AdditionalLightsSpotDir[i].xyz, l) * a.z + a.w, 0.0, 1.0);
    return _AdditionalLightsColor[i].rgb * fade * spot * spot * max(dot(n, l), 0.0);
}
void main()
{
    mat4 model = matModel * instanceTransform;
    vec4 world = model * vec4(vertexPosition, 1.0);
    worldPosition = world.xyz;
    worldNormal = mat3(model) * vertexNormal;
    vertexLight = vec3(0.0);
#ifdef _ADDITIONAL_LIGHTS_VERTEX
    for (int i = 0; i < 32; i++) vertexLight += AdditionalLight(i, world.xyz, normalize(worldNormal));
#endif
    uv = vertexTexCoord;
    lightmapUv = vertexTexCoord2 * _LightmapST.xy + _LightmapST.zw;
    tint = vertexColor;
    gl_Position = matViewProjection * world;
}
#fragment
#version 330
in vec2 uv;
in vec2 lightmapUv;
uniform sampler2D _Lightmap;
in vec4 tint;
in vec3 worldNormal;
in vec3 worldPosition;
in vec3 vertexLight;
uniform vec4 _Color;
uniform sampler2D _MainTex;
uniform float _Metallic;
uniform float _Smoothness;
// The renderer fader's colour: its alpha carries a fade in or out.
uniform vec4 _MainColor;
uniform float _GlobalSpecularScale;
// How much of the scene's ambient a smooth surface mirrors (the light view's scale).
uniform float _GlobalScenePBRReflectionScale;
#include "scenelook.glslinc"
uniform vec4 _MainLightPosition;
uniform vec4 _MainLightColor;
uniform vec4 _SceneAmbientColor;
uniform vec4 _FogColor;
uniform vec4 _FogParams;
uniform vec4 _WorldSpaceCameraPos;
uniform vec4 _AdditionalLightsPosition[32];
uniform vec4 _AdditionalLightsColor[32];
uniform vec4 _AdditionalLightsAttenuation[32];
uniform vec4 _AdditionalLightsSpotDir[32];
out vec4 fragColor;
#include "engine:shadows"
vec3 AdditionalLight(int i, vec3 p, vec3 n)
{
    vec4 lp = _AdditionalLightsPosition[i];
    vec3 toLight = lp.xyz - p * lp.w;
    float d2 = max(dot(toLight, toLight), 1e-4);
    vec3 l = toLight * inversesqrt(d2);
    vec4 a = _AdditionalLightsAttenuation[i];
    float fade = lp.w > 0.5 ? clamp((1.0 - d2 * a.x) * a.y, 0.0, 1.0) / d2 : 1.0;
    float spot = clamp(dot(_AdditionalLightsSpotDir[i].xyz, l) * a.z + a.w, 0.0, 1.0);
    return _AdditionalLightsColor[i].rgb * fade * spot * spot * max(dot(n, l), 0.0);
}
void main()
{
    vec4 albedo = texture(_MainTex, uv) * _Color * tint * _MainColor;
    vec3 n = normalize(worldNormal);
    vec3 l = normalize(_MainLightPosition.xyz - worldPosition * _MainLightPosition.w);
    vec3 v = normalize(_WorldSpaceCameraPos.xyz - worldPosition);
    vec3 h = normalize(l + v);
    float diffuse = max(dot(n, l), 0.0);
    float power = exp2(10.0 * _Smoothness + 1.0);
    float specular = pow(max(dot(n, h), 0.0), power) * _Smoothness * diffuse * _GlobalSpecularScale;
    vec3 diffuseColour = albedo.rgb * (1.0 - _Metallic);
    vec3 specularColour = mix(vec3(0.04), albedo.rgb, _Metallic);
    float shadow = ShadowAt(worldPosition);
    vec3 extra = vertexLight;
#ifdef _ADDITIONAL_LIGHTS
    for (int i = 0; i < 32; i++) extra += AdditionalLight(i, worldPosition, n);
#endif
    vec3 lit = albedo.rgb * _SceneAmbientColor.rgb * _GlobalAmbientScale.rgb + _MainLightColor.rgb * shadow * (diffuseColour * diffuse + specularColour * specular)
        + diffuseColour * extra;
    float fresnel = pow(1.0 - max(dot(n, v), 0.0), 5.0);
    lit += mix(specularColour, vec3(1.0), fresnel) * _SceneAmbientColor.rgb * _Smoothness * _GlobalScenePBRReflectionScale;
#ifdef LIGHTMAP_ON
    // A light-mapped surface takes its diffuse light from the baked map; the main light adds its highlight only.
    lit = albedo.rgb * texture(_Lightmap, lightmapUv).rgb + _MainLightColor.rgb * shadow * specularColour * specular + diffuseColour * extra;
#endif
    float d = distance(worldPosition, _WorldSpaceCameraPos.xyz);
    float keep = 1.0;
    if (_FogParams.w == 1.0) keep = clamp((_FogParams.y - d) / max(_FogParams.y - _FogParams.x, 1e-5), 0.0, 1.0);
    else if (_FogParams.w == 2.0) keep = clamp(exp(-_FogParams.z * d), 0.0, 1.0);
    else if (_FogParams.w == 3.0) keep = clamp(exp(-(_FogParams.z * d) * (_FogParams.z * d)), 0.0, 1.0);
    fragColor = vec4(SceneHeightFog(mix(_FogColor.rgb, lit, keep), worldPosition, d), albedo.a);
}
#pass ShadowCaster
#tags LightMode=ShadowCaster
#vertex
#version 330
in vec3 vertexPosition;
in mat4 instanceTransform;
uniform mat4 matModel;
uniform mat4 matViewProjection;
void main() { gl_Position = matViewProjection * (matModel * instanceTransform * vec4(vertexPosition, 1.0)); }
#fragment
#version 330
out vec4 fragColor;
void main() { fragColor = vec4(0.0); }
