#shader ZR/ProjectShadow
#property _Strength float 0.5
#property _ShadowTex texture white
#pass Projected
#tags LightMode=Always
#vertex
#version 330
in vec3 vertexPosition;
in mat4 instanceTransform;
uniform mat4 matModel;
uniform mat4 matViewProjection;
uniform mat4 _ProjectorMatrix;
out vec4 projected;
// A receiver drawn again where the projector's frustum covers it, with its point in the projector's texture space.
void main()
{
    vec4 world = matModel * instanceTransform * vec4(vertexPosition, 1.0);
    projected = _ProjectorMatrix * world;
    gl_Position = matViewProjection * world;
}
#fragment
#version 330
in vec4 projected;
uniform sampler2D _ShadowTex;
uniform float _Strength;
out vec4 fragColor;
// The shadow camera's silhouettes darken the receiver by the strength; nothing outside the frustum or behind it.
void main()
{
    vec3 p = projected.xyz / projected.w;
    if (projected.w <= 0.0 || any(lessThan(p, vec3(0.0))) || any(greaterThan(p, vec3(1.0)))) discard;
    float shade = texture(_ShadowTex, p.xy).r * _Strength;
    if (shade <= 0.0) discard;
    fragColor = vec4(0.0, 0.0, 0.0, shade);
}
