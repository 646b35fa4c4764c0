#shader ZR/Character_Transparent
#property _Color color 0.8 0.8 0.8 1
#pass UniversalForward
#tags LightMode=UniversalForward Queue=Transparent
#vertex
#version 330
in vec3 vertexPosition;
in vec3 vertexNormal;
in mat4 instanceTransform;
uniform mat4 matModel;
uniform mat4 matViewProjection;
out vec3 worldNormal;
void main()
{
    mat4 model = matModel * instanceTransform;
    worldNormal = mat3(model) * vertexNormal;
    gl_Position = matViewProjection * (model * vec4(vertexPosition, 1.0));
}
#fragment
#version 330
in vec3 worldNormal;
uniform vec4 _Color;
uniform vec4 _MainLightPosition;
out vec4 fragColor;
// Screen-door see-through: every other pixel is left out, which needs no blending state on the material.
void main()
{
    if (mod(floor(gl_FragCoord.x) + floor(gl_FragCoord.y), 2.0) > 0.5) discard;
    float lit = max(dot(normalize(worldNormal), normalize(_MainLightPosition.xyz)), 0.0);
    fragColor = vec4(_Color.rgb * (0.4 + 0.6 * lit), 1.0);
}
