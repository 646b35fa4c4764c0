#shader ZR/Terrain
#property _Color color 0.36 0.45 0.3 1
#property _HillColor color 0.5 0.55 0.32 1
// The terrain's own switch for the map's height texture (its TerrainAutoBuild sets it): off, the grid stays flat.
#property _HEIGHT_MAP_ON float 0
#pass UniversalForward
#tags LightMode=UniversalForward Queue=Geometry
#keywords _MAIN_LIGHT_SHADOWS _SHADOWS_SOFT _CHARACTER_SHADOW
#vertex
#version 330
in vec3 vertexPosition;
in mat4 instanceTransform;
uniform mat4 matModel;
uniform mat4 matViewProjection;
out vec3 worldPosition;
out vec3 worldNormal;
out float rise;
uniform float _HEIGHT_MAP_ON;
#include "heightmap.glslinc"
// Its depth must equal the depth pre-pass's, which lays it first by the same steps.
invariant gl_Position;
void main()
{
    vec4 world = matModel * instanceTransform * vec4(vertexPosition, 1.0);
    float h = 0.0, hx = 0.0, hz = 0.0;
    if (_useHeightMap > 0.5 && _HEIGHT_MAP_ON > 0.5)
    {
        h = HeightAt(world.xz);
        hx = HeightAt(world.xz + vec2(1.0, 0.0)) - HeightAt(world.xz - vec2(1.0, 0.0));
        hz = HeightAt(world.xz + vec2(0.0, 1.0)) - HeightAt(world.xz - vec2(0.0, 1.0));
    }
    world.y += h;
    worldPosition = world.xyz;
    worldNormal = normalize(vec3(-hx * 0.5, 1.0, -hz * 0.5));
    rise = clamp((h - _heightMinMax.x) / max(_heightMinMax.y - _heightMinMax.x, 1e-5), 0.0, 1.0);
    gl_Position = matViewProjection * world;
}
#fragment
#version 330
in vec3 worldPosition;
in vec3 worldNormal;
in float rise;
uniform vec4 _Color;
uniform vec4 _HillColor;
uniform vec4 _MainLightPosition;
uniform vec4 _MainLightColor;
uniform vec4 _SceneAmbientColor;
uniform vec4 _FogColor;
uniform vec4 _FogParams;
uniform vec4 _WorldSpaceCameraPos;
#include "scenelook.glslinc"
out vec4 fragColor;
#include "engine:shadows"
void main()
{
    vec3 albedo = mix(_Color.rgb, _HillColor.rgb, rise);
    vec3 n = normalize(worldNormal);
    vec3 l = normalize(_MainLightPosition.xyz - worldPosition * _MainLightPosition.w);
    vec3 lit = albedo * (_SceneAmbientColor.rgb * _GlobalAmbientScale.rgb + _MainLightColor.rgb * max(dot(n, l), 0.0) * ShadowAt(worldPosition));
    float d = distance(worldPosition, _WorldSpaceCameraPos.xyz);
    float keep = 1.0;
    if (_FogParams.w == 1.0) keep = clamp((_FogParams.y - d) / max(_FogParams.y - _FogParams.x, 1e-5), 0.0, 1.0);
    else if (_FogParams.w == 2.0) keep = clamp(exp(-_FogParams.z * d), 0.0, 1.0);
    else if (_FogParams.w == 3.0) keep = clamp(exp(-(_FogParams.z * d) * (_FogParams.z * d)), 0.0, 1.0);
    fragColor = vec4(SceneHeightFog(mix(_FogColor.rgb, lit, keep), worldPosition, d), 1.0);
}
#pass ShadowCaster
#tags LightMode=ShadowCaster
#vertex
#version 330
in vec3 vertexPosition;
in mat4 instanceTransform;
uniform mat4 matModel;
uniform mat4 matViewProjection;
#include "heightmap.glslinc"
void main()
{
    vec4 world = matModel * instanceTransform * vec4(vertexPosition, 1.0);
    if (_useHeightMap > 0.5) world.y += HeightAt(world.xz);
    gl_Position = matViewProjection * world;
}
#fragment
#version 330
out vec4 fragColor;
void main() { fragColor = vec4(0.0); }
