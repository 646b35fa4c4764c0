#shader ZR/Test/Toon
#property _Color color 1 1 1 1
#property _ShadeColor color 0.4 0.4 0.5 1
#property _OutlineColor color 0.05 0.03 0.08 1
#property _OutlineWidth float 0.04
#property _AmbientColor color 1 1 1 1
#property _AmbientIntensity float 0
#property _SceneLightSideAmbientColor color 1 1 1 1
#property _SceneDarkSideAmbientColor color 1 1 1 1
#pass UniversalForward
#tags LightMode=UniversalForward Queue=Geometry
#keywords _MAIN_LIGHT_SHADOWS _SHADOWS_SOFT _CHARACTER_SHADOW
#vertex
#version 330
in vec3 vertexPosition;
in vec3 vertexNormal;
in mat4 instanceTransform;
uniform mat4 matModel;
uniform mat4 matViewProjection;
out vec3 worldNormal;
out vec3 worldPosition;
void main()
{
    mat4 model = matModel * instanceTransform;
    worldNormal = mat3(model) * vertexNormal;
    vec4 world = model * vec4(vertexPosition, 1.0);
    worldPosition = world.xyz;
    gl_Position = matViewProjection * world;
}
#fragment
#version 330
in vec3 worldNormal;
in vec3 worldPosition;
uniform vec4 _Color;
uniform vec4 _ShadeColor;
uniform vec4 _MainLightPosition;
uniform vec4 _MainLightColor;
uniform vec4 _WorldSpaceCameraPos;
uniform vec4 _AmbientColor;
uniform float _AmbientIntensity;
uniform vec4 _SceneLightSideAmbientColor;
uniform vec4 _SceneDarkSideAmbientColor;
#include "scenelook.glslinc"
out vec4 fragColor;
#include "engine:shadows"
// Two bands: lit where the light reaches past the terminator, the shade colour elsewhere; the toon manager's
// ambient lifts the lit band and its dark-side colour tints the shade.
void main()
{
    // A shadowed point falls into the shade band.
    float facing = dot(normalize(worldNormal), normalize(_MainLightPosition.xyz)) * ShadowAt(worldPosition);
    vec3 lit = _Color.rgb * (max(_MainLightColor.rgb, vec3(0.6)) + _SceneLightSideAmbientColor.rgb * _AmbientColor.rgb * _AmbientIntensity);
    vec3 colour = facing > 0.1 ? lit : _Color.rgb * _ShadeColor.rgb * _SceneDarkSideAmbientColor.rgb;
    fragColor = vec4(SceneHeightFog(colour, worldPosition, distance(worldPosition, _WorldSpaceCameraPos.xyz)), 1.0);
}
#pass ToonOutline
#tags LightMode=ToonOutline
#vertex
#version 330
in vec3 vertexPosition;
in vec3 vertexNormal;
in mat4 instanceTransform;
uniform mat4 matModel;
uniform mat4 matViewProjection;
uniform float _OutlineWidth;
out vec3 worldNormal;
out vec3 worldPosition;
void main()
{
    mat4 model = matModel * instanceTransform;
    worldNormal = mat3(model) * vertexNormal;
    vec4 world = model * vec4(vertexPosition + normalize(vertexNormal) * _OutlineWidth, 1.0);
    worldPosition = world.xyz;
    gl_Position = matViewProjection * world;
}
#fragment
#version 330
in vec3 worldNormal;
in vec3 worldPosition;
uniform vec4 _OutlineColor;
uniform vec4 _WorldSpaceCameraPos;
out vec4 fragColor;
// The shell's faces that look at the camera would hide the object: only its far side is kept, a dark rim round it.
void main()
{
    if (dot(normalize(worldNormal), _WorldSpaceCameraPos.xyz - worldPosition) > 0.0) discard;
    fragColor = vec4(_OutlineColor.rgb, 1.0);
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
