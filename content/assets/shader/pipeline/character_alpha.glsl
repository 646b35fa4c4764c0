#shader SRP/Charactor
#property _Color color 0.8 0.8 0.8 1
#property _Cull float 2
#property _SrcBlend float 1
#property _DstBlend float 0
#property _StencilComp float 8
#property _Stencil float 0
#property _StencilWriteMask float 255
#property _StencilReadMask float 255
#property _RimPower float 0.5
#property _RimColor color 1 1 1 1
#property _DissolveCutout float 0
#property _DissolveColor color 1 0.5 0 1
#property _DissolveLength float 0.05
#property _DissolveParam vector 0 0.03 -33.3333 0
#property _DissolvePower float -0.2
#property _DarkWorldScale float 0
#property _Dissolve float 0
#pass UniversalForward
#tags LightMode=UniversalForward Queue=Geometry
#keywords HIGH_LIGHT_ON _RIMEFFECT_ON _DISSOLVEEFFECT_ON _BURNEFFECT_ON _STONEEFFECT_ON _XRAY_ON _DARKWORLD_ON SKINNED
#vertex
#version 330
in vec3 vertexPosition;
in vec3 vertexNormal;
in mat4 instanceTransform;
#ifdef SKINNED
in vec4 vertexBoneIndices;
in vec4 vertexBoneWeights;
uniform mat4 _BoneMatrices[64];
#endif
uniform mat4 matModel;
uniform mat4 matViewProjection;
out vec3 worldNormal;
out vec3 worldPosition;
void main()
{
    mat4 model = matModel * instanceTransform;
    vec4 local = vec4(vertexPosition, 1.0);
    vec3 normal = vertexNormal;
#ifdef SKINNED
    mat4 skin = _BoneMatrices[int(vertexBoneIndices.x)] * vertexBoneWeights.x
              + _BoneMatrices[int(vertexBoneIndices.y)] * vertexBoneWeights.y
              + _BoneMatrices[int(vertexBoneIndices.z)] * vertexBoneWeights.z
              + _BoneMatrices[int(vertexBoneIndices.w)] * vertexBoneWeights.w;
    local = skin * local;
    normal = mat3(skin) * normal;
#endif
    vec4 world = model * local;
    worldPosition = world.xyz;
    worldNormal = mat3(model) * normal;
    gl_Position = matViewProjection * world;
}
#fragment
#version 330
in vec3 worldNormal;
in vec3 worldPosition;
uniform vec4 _Color;
uniform float _RimPower;
uniform vec4 _RimColor;
uniform float _DissolveCutout;
uniform vec4 _DissolveColor;
uniform float _DissolveLength;
uniform vec4 _DissolveParam;
uniform float _DissolvePower;
uniform float _DarkWorldScale;
uniform float _Dissolve;
uniform vec4 _MainLightPosition;
uniform vec4 _MainLightColor;
uniform vec4 _WorldSpaceCameraPos;
out vec4 fragColor;
// A blocky value noise in 0..1 that the dissolves cut the surface by.
float cells(vec3 p)
{
    return fract(sin(dot(floor(p * 6.0), vec3(12.9898, 78.233, 37.719))) * 43758.5453);
}
void main()
{
    vec3 n = normalize(worldNormal);
    vec3 v = normalize(_WorldSpaceCameraPos.xyz - worldPosition);
    float lit = max(dot(n, normalize(_MainLightPosition.xyz)), 0.0);
    vec3 colour = _Color.rgb * (0.4 + 0.6 * lit * max(_MainLightColor.rgb, vec3(0.6)));
    float noise = cells(worldPosition);
    float rim = 1.0 - max(dot(n, v), 0.0);
#if defined(_DISSOLVEEFFECT_ON)
    // The render manager's timed cut-off and the monsters' power, whichever cuts more.
    float cut = max(_DissolveCutout, _DissolvePower);
    if (noise < cut) discard;
    if (noise < cut + _DissolveLength) colour = _DissolveColor.rgb;
#endif
#if defined(_BURNEFFECT_ON)
    // The death dissolve raises _Dissolve to 1; the burning edge runs just ahead of the cut.
    float burn = max(_DissolveParam.x, _Dissolve);
    if (noise < burn) discard;
    if (noise < (burn > 0.0 ? burn + 0.12 : _DissolveParam.y)) colour = vec3(1.0, 0.45, 0.05);
#endif
#if defined(_STONEEFFECT_ON)
    colour = mix(colour, vec3(0.5) * (0.4 + 0.6 * lit), clamp(_DissolveParam.x, 0.0, 1.0));
#endif
#if defined(_RIMEFFECT_ON)
    colour += _RimColor.rgb * pow(rim, 2.0) * _RimPower * 2.0;
#endif
#if defined(HIGH_LIGHT_ON)
    colour = mix(colour, vec3(1.0), 0.6);
#endif
#if defined(_XRAY_ON)
    colour = mix(colour, vec3(0.2, 0.6, 1.0), 0.5 + 0.5 * rim);
#endif
#if defined(_DARKWORLD_ON)
    colour *= 1.0 - clamp(_DarkWorldScale, 0.0, 1.0);
#endif
    fragColor = vec4(colour, _Color.a);
}
