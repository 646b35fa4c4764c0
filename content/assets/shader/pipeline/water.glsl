#shader ZR/Scene/Water
// The water takes the sun's and the character's shadow; a surface lying on the pond bed casts none.
#property _Color color 0.1 0.3 0.4 1
#property _Reflectivity float 0.75
#property _GlobalReflectionScale float 1
#property _GlobalSpecularScale float 1
#property _WaterLightDir vector 0 -1 0 0
#pass UniversalForward
#tags LightMode=UniversalForward Queue=Geometry
#keywords _MAIN_LIGHT_SHADOWS _SHADOWS_SOFT _CHARACTER_SHADOW
#vertex
#version 330
in vec3 vertexPosition;
in vec3 vertexNormal;
uniform mat4 matModel;
uniform mat4 matViewProjection;
out vec3 worldPosition;
out vec3 worldNormal;
out vec4 clipPosition;
void main()
{
    vec4 world = matModel * vec4(vertexPosition, 1.0);
    worldPosition = world.xyz;
    worldNormal = mat3(matModel) * vertexNormal;
    clipPosition = matViewProjection * world;
    gl_Position = clipPosition;
}
#fragment
#version 330
in vec3 worldPosition;
in vec3 worldNormal;
in vec4 clipPosition;
uniform vec4 _Color;
uniform sampler2D _ReflectTexture;
uniform float _Reflectivity;
// The light view's scales of every reflection and highlight in the scene.
uniform float _GlobalReflectionScale;
uniform float _GlobalSpecularScale;
uniform vec4 _WaterLightDir;
uniform vec4 _WorldSpaceCameraPos;
out vec4 fragColor;
#include "engine:shadows"
// The mirrored render shares this camera's projection, so the reflection of what lies above a point of the water is
// at the same place on the screen; the light's direction adds a glint where it mirrors into the eye.
void main()
{
    vec2 screen = clipPosition.xy / clipPosition.w * 0.5 + 0.5;
    vec3 reflected = texture(_ReflectTexture, screen).rgb;
    vec3 n = normalize(worldNormal);
    vec3 view = normalize(_WorldSpaceCameraPos.xyz - worldPosition);
    vec3 toLight = -normalize(_WaterLightDir.xyz);
    float glint = pow(max(dot(reflect(-toLight, n), view), 0.0), 64.0);
    // A shadow falls on the water's own colour and hides the glint; the mirrored picture keeps its light.
    float shadow = ShadowAt(worldPosition);
    fragColor = vec4(mix(_Color.rgb * (0.5 + 0.5 * shadow), reflected, clamp(_Reflectivity * _GlobalReflectionScale, 0.0, 1.0)) + vec3(glint * _GlobalSpecularScale * shadow), 1.0);
}
