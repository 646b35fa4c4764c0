#shader ZR/InstancedProp
#property _Color color 1 1 1 1
#pass UniversalForward
#tags LightMode=UniversalForward Queue=Geometry RenderType=Opaque
#keywords LIGHTMAP_ON ALPHA_TEST_ON POINT_LIGHT_ON _MAIN_LIGHT_SHADOWS _SHADOWS_SOFT _CHARACTER_SHADOW
#vertex
#version 330
in vec3 vertexPosition;
in vec3 vertexNormal;
in vec2 vertexTexCoord;
in mat4 instanceTransform;
in vec4 _LightmapUV;
in vec4 _WindOffset;
uniform mat4 matModel;
uniform mat4 matViewProjection;
uniform vec4 _WindDirection;
uniform vec4 _Time;
out vec3 worldNormal;
out vec3 worldPosition;
out vec2 lightmapUv;
out vec2 uv;
// A baked prop drawn once per instance: its upper half sways with the scene wind, phased by its own wind offset.
void main()
{
    mat4 model = matModel * instanceTransform;
    vec4 world = model * vec4(vertexPosition, 1.0);
    float height = max(vertexPosition.y + 0.5, 0.0);
    float sway = height * height * sin(_Time.y * 2.0 + _WindOffset.x * 6.2832) * 0.06;
    world.xz += _WindDirection.xz * sway;
    worldPosition = world.xyz;
    worldNormal = mat3(model) * vertexNormal;
    uv = vertexTexCoord;
    lightmapUv = vertexTexCoord * _LightmapUV.xy + _LightmapUV.zw;
    gl_Position = matViewProjection * world;
}
#fragment
#version 330
in vec3 worldNormal;
in vec3 worldPosition;
in vec2 lightmapUv;
in vec2 uv;
uniform vec4 _Color;
uniform sampler2D _Lightmap;
uniform vec4 _MainLightPosition;
uniform vec4 _MainLightColor;
uniform vec4 _SceneAmbientColor;
uniform vec4 _PointLightPos;
uniform vec4 _PointLightColor;
uniform float _PointLightAtten;
uniform vec4 _WorldSpaceCameraPos;
#include "scenelook.glslinc"
out vec4 fragColor;
#include "engine:shadows"
void main()
{
#ifdef ALPHA_TEST_ON
    // Alpha-tested props cut a lattice out of their faces.
    if (fract(uv.x * 4.0) > 0.7 && fract(uv.y * 4.0) > 0.7) discard;
#endif
    vec3 n = normalize(worldNormal);
    vec3 light = _SceneAmbientColor.rgb * _GlobalAmbientScale.rgb + _MainLightColor.rgb * max(dot(n, normalize(_MainLightPosition.xyz)), 0.0) * ShadowAt(worldPosition);
#ifdef POINT_LIGHT_ON
    vec3 toPoint = _PointLightPos.xyz - worldPosition;
    float fade = clamp(1.0 - length(toPoint) * _PointLightAtten, 0.0, 1.0);
    light += _PointLightColor.rgb * fade * fade * max(dot(n, normalize(toPoint)), 0.0);
#endif
    vec3 lit = _Color.rgb * light;
#ifdef LIGHTMAP_ON
    lit *= texture(_Lightmap, lightmapUv).rgb;
#endif
    fragColor = vec4(SceneHeightFog(lit, worldPosition, distance(worldPosition, _WorldSpaceCameraPos.xyz)), 1.0);
}
#pass ShadowCaster
#tags LightMode=ShadowCaster
#keywords ALPHA_TEST_ON
#vertex
#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in mat4 instanceTransform;
in vec4 _WindOffset;
uniform mat4 matModel;
uniform mat4 matViewProjection;
uniform vec4 _WindDirection;
uniform vec4 _Time;
out vec2 uv;
void main()
{
    vec4 world = matModel * instanceTransform * vec4(vertexPosition, 1.0);
    float height = max(vertexPosition.y + 0.5, 0.0);
    world.xz += _WindDirection.xz * height * height * sin(_Time.y * 2.0 + _WindOffset.x * 6.2832) * 0.06;
    uv = vertexTexCoord;
    gl_Position = matViewProjection * world;
}
#fragment
#version 330
in vec2 uv;
out vec4 fragColor;
void main()
{
#ifdef ALPHA_TEST_ON
    if (fract(uv.x * 4.0) > 0.7 && fract(uv.y * 4.0) > 0.7) discard;
#endif
    fragColor = vec4(0.0);
}
