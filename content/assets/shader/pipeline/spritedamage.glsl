#shader UI/SpriteDamage
#property _MainTexRGBA color 1 1 1 1
#property _MainTex texture white
#pass Unlit
#tags LightMode=SRPDefaultUnlit Queue=Transparent
#vertex
#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;
in mat4 instanceTransform;
uniform mat4 matModel;
uniform mat4 matViewProjection;
out vec2 uv;
out vec4 tint;
void main()
{
    uv = vertexTexCoord;
    tint = vertexColor;
    gl_Position = matViewProjection * (matModel * instanceTransform * vec4(vertexPosition, 1.0));
}
#fragment
#version 330
in vec2 uv;
in vec4 tint;
uniform sampler2D _MainTex;
uniform vec4 _MainTexRGBA;
out vec4 fragColor;
void main() { fragColor = texture(_MainTex, vec2(uv.x, 1.0 - uv.y)) * tint * _MainTexRGBA; }
