#shader ZR/FlowerSea
// The flowers take the sun's and the character's shadow; their thin cards cast none (no caster pass).
#property _Color color 1 1 1 1
#pass UniversalForward
#tags LightMode=UniversalForward Queue=Geometry RenderType=Opaque
#keywords _MAIN_LIGHT_SHADOWS _SHADOWS_SOFT _CHARACTER_SHADOW
#vertex
#version 330
in vec3 vertexPosition;
in mat4 instanceTransform;
uniform mat4 matModel;
uniform mat4 matViewProjection;
uniform vec4 _WindParams;
uniform vec4 _WaveParams;
uniform vec4 _SpecalWindParams;
uniform vec4 _Time;
out vec3 worldPosition;
// A flower bends along the wind (sin, cos of its direction in x, y; force z; speed w) in waves across the field,
// and further while the gust band (from x to y along the wind, strength z) passes over it.
void main()
{
    mat4 model = matModel * instanceTransform;
    vec4 world = model * vec4(vertexPosition, 1.0);
    float top = max(vertexPosition.y + 0.5, 0.0);
    vec2 dir = _WindParams.xy;
    float along = dot(world.xz, dir);
    float wave = sin(along * _WaveParams.x * 6.2832 - _Time.y * _WindParams.w) * _WindParams.z;
    float gust = step(_SpecalWindParams.x, along) * step(along, _SpecalWindParams.y) * _SpecalWindParams.z * 0.2;
    world.xz += dir * (wave + gust) * top;
    worldPosition = world.xyz;
    gl_Position = matViewProjection * world;
}
#fragment
#version 330
in vec3 worldPosition;
uniform vec4 _Color;
uniform vec4 _SceneAmbientColor;
uniform vec4 _MainLightColor;
out vec4 fragColor;
#include "engine:shadows"
void main() { fragColor = vec4(_Color.rgb * (_SceneAmbientColor.rgb + _MainLightColor.rgb * 0.7 * ShadowAt(worldPosition)), 1.0); }
