#shader ZR/LightBeam
#property _Color color 1 0.9 0.6 0.5
#pass UniversalForward
#tags LightMode=UniversalForward Queue=Transparent
#vertex
#version 330
in vec3 vertexPosition;
in vec3 vertexNormal;
in vec2 vertexTexCoord;
uniform mat4 matModel;
uniform mat4 matViewProjection;
out vec3 worldPosition;
out vec3 worldNormal;
out float fromTop;
void main()
{
    vec4 world = matModel * vec4(vertexPosition, 1.0);
    worldPosition = world.xyz;
    worldNormal = mat3(matModel) * vertexNormal;
    fromTop = vertexTexCoord.y;
    gl_Position = matViewProjection * world;
}
#fragment
#version 330
in vec3 worldPosition;
in vec3 worldNormal;
in float fromTop;
uniform vec4 _Color;
uniform vec4 _WorldSpaceCameraPos;
out vec4 fragColor;
// Added light: strongest at the lamp (v 1) and fading to nothing at the bottom ring, and faint where the surface
// is seen edge-on, so the cone's outline stays soft.
void main()
{
    vec3 view = normalize(_WorldSpaceCameraPos.xyz - worldPosition);
    float facing = abs(dot(normalize(worldNormal), view));
    float glow = fromTop * fromTop * facing;
    fragColor = vec4(_Color.rgb, _Color.a * glow);
}
