#shader ZR/Character_XRay
#property _Color color 0.8 0.8 0.8 1
#pass UniversalForward
#tags LightMode=UniversalForward Queue=2454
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
    vec4 world = model * vec4(vertexPosition, 1.0);
    worldPosition = world.xyz;
    worldNormal = mat3(model) * vertexNormal;
    gl_Position = matViewProjection * world;
}
#fragment
#version 330
in vec3 worldNormal;
in vec3 worldPosition;
uniform vec4 _WorldSpaceCameraPos;
out vec4 fragColor;
// Drawn after the opaque scene at the nearest depth, so the figure shows through whatever stands in front of it.
void main()
{
    vec3 n = normalize(worldNormal);
    float rim = 1.0 - max(dot(n, normalize(_WorldSpaceCameraPos.xyz - worldPosition)), 0.0);
    fragColor = vec4(mix(vec3(0.1, 0.35, 0.9), vec3(0.6, 0.9, 1.0), rim), 1.0);
    gl_FragDepth = 0.0;
}
