#shader ZR/Standard/SimplePBR
#property _Color color 1 1 1 1
#property _MainTex texture white
#property _Metallic float 0
#property _Smoothness float 0.5
#pass UniversalForward
#tags LightMode=UniversalForward Queue=Geometry
#vertex
#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
in mat4 instanceTransform;
uniform mat4 matModel;
uniform mat4 matViewProjection;
out vec2 uv;
out vec4 tint;
out vec3 worldNormal;
out vec3 worldPosition;
void main()
{
    mat4 model = matModel * instanceTransform;
    vec4 world = model * vec4(vertexPosition, 1.0);
    worldPosition = world.xyz;
    worldNormal = mat3(model) * vertexNormal;
    uv = vertexTexCoord;
    tint = vertexColor;
    gl_Position = matViewProjection * world;
}
#fragment
#version 330
in vec2 uv;
in vec4 tint;
in vec3 worldNormal;
in vec3 worldPosition;
uniform vec4 _Color;
uniform sampler2D _MainTex;
uniform float _Metallic;
uniform float _Smoothness;
uniform vec4 _MainLightPosition;
uniform vec4 _MainLightColor;
uniform vec4 _SceneAmbientColor;
uniform vec4 _FogColor;
uniform vec4 _FogParams;
uniform vec4 _WorldSpaceCameraPos;
out vec4 fragColor;
void main()
{
    vec4 albedo = texture(_MainTex, uv) * _Color * tint;
    vec3 n = normalize(worldNormal);
    vec3 l = normalize(_MainLightPosition.xyz - worldPosition * _MainLightPosition.w);
    vec3 v = normalize(_WorldSpaceCameraPos.xyz - worldPosition);
    vec3 h = normalize(l + v);
    float diffuse = max(dot(n, l), 0.0);
    float power = exp2(10.0 * _Smoothness + 1.0);
    float specular = pow(max(dot(n, h), 0.0), power) * _Smoothness * diffuse;
    vec3 diffuseColour = albedo.rgb * (1.0 - _Metallic);
    vec3 specularColour = mix(vec3(0.04), albedo.rgb, _Metallic);
    vec3 lit = albedo.rgb * _SceneAmbientColor.rgb + _MainLightColor.rgb * (diffuseColour * diffuse + specularColour * specular);
    float d = distance(worldPosition, _WorldSpaceCameraPos.xyz);
    float keep = 1.0;
    if (_FogParams.w == 1.0) keep = clamp((_FogParams.y - d) / max(_FogParams.y - _FogParams.x, 1e-5), 0.0, 1.0);
    else if (_FogParams.w == 2.0) keep = clamp(exp(-_FogParams.z * d), 0.0, 1.0);
    else if (_FogParams.w == 3.0) keep = clamp(exp(-(_FogParams.z * d) * (_FogParams.z * d)), 0.0, 1.0);
    fragColor = vec4(mix(_FogColor.rgb, lit, keep), albedo.a);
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
