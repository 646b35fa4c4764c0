#shader ZR/PlanarShadow
#property _ShadowColor color 0.12 0.12 0.14 1
#property _ShadowHeight float 0.02
#pass UniversalForward
#tags LightMode=UniversalForward Queue=Geometry
#keywords SKINNED
#vertex
#version 330
in vec3 vertexPosition;
in mat4 instanceTransform;
#ifdef SKINNED
in vec4 vertexBoneIndices;
in vec4 vertexBoneWeights;
uniform mat4 _BoneMatrices[64];
#endif
uniform mat4 matModel;
uniform mat4 matViewProjection;
uniform vec4 _MainLightPosition;
uniform float _ShadowHeight;
// The scene record's shadow light, where it names one: the direction its light travels.
uniform vec4 _ShadowLightDir;
// The model flattened onto the ground plane under it along the main light: a character's shadow without a map.
void main()
{
    vec4 local = vec4(vertexPosition, 1.0);
#ifdef SKINNED
    mat4 skin = _BoneMatrices[int(vertexBoneIndices.x)] * vertexBoneWeights.x
              + _BoneMatrices[int(vertexBoneIndices.y)] * vertexBoneWeights.y
              + _BoneMatrices[int(vertexBoneIndices.z)] * vertexBoneWeights.z
              + _BoneMatrices[int(vertexBoneIndices.w)] * vertexBoneWeights.w;
    local = skin * local;
#endif
    mat4 model = matModel * instanceTransform;
    vec4 world = model * local;
    vec3 toLight = dot(_ShadowLightDir.xyz, _ShadowLightDir.xyz) > 0.5 ? -_ShadowLightDir.xyz : _MainLightPosition.xyz;
    toLight = normalize(toLight + vec3(0.0, 0.0001, 0.0));
    float ground = model[3].y + _ShadowHeight;
    float lift = max(world.y - ground, 0.0);
    vec3 onGround = world.xyz - toLight * (lift / max(toLight.y, 0.2));
    onGround.y = ground;
    gl_Position = matViewProjection * vec4(onGround, 1.0);
}
#fragment
#version 330
uniform vec4 _ShadowColor;
out vec4 fragColor;
void main() { fragColor = vec4(_ShadowColor.rgb, 1.0); }
