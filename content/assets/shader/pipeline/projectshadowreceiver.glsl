#shader ZR/ProjectShadowReceiver
#property _Strength float 0.5
#pass Receive
#tags LightMode=Projector Queue=Transparent
#vertex
#version 330
in vec3 vertexPosition;
in mat4 instanceTransform;
uniform mat4 matModel;
uniform mat4 matViewProjection;
uniform mat4 _ProjectorMatrix;
out vec4 projected;
void main()
{
    vec4 world = (matModel * instanceTransform) * vec4(vertexPosition, 1.0);
    projected = _ProjectorMatrix * world;
    gl_Position = matViewProjection * world;
}
#fragment
#version 330
in vec4 projected;
uniform sampler2D _ShadowTex;
uniform float _Strength;
out vec4 fragColor;
// The shadow camera's silhouettes darken the receiver inside the projector's frustum.
void main()
{
    vec3 p = projected.xyz / max(projected.w, 1e-5) * 0.5 + 0.5;
    if (any(lessThan(p, vec3(0.0))) || any(greaterThan(p, vec3(1.0)))) discard;
    float shadow = texture(_ShadowTex, p.xy).r * _Strength;
    fragColor = vec4(0.0, 0.0, 0.0, shadow);
}
