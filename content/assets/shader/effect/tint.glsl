#shader SRP/Effect/Tint
#property _MainTex texture white
#property _MainTex_ST vector 1 1 0 0
#property _TintColor color 1 1 1 1
#pass Unlit
#tags LightMode=SRPDefaultUnlit Queue=Transparent
#vertex
#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
uniform mat4 mvp;
uniform vec4 _MainTex_ST;
out vec2 uv;
void main()
{
    uv = vertexTexCoord * _MainTex_ST.xy + _MainTex_ST.zw;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
#fragment
#version 330
in vec2 uv;
uniform sampler2D _MainTex;
uniform vec4 _TintColor;
out vec4 fragColor;
void main() { fragColor = texture(_MainTex, uv) * _TintColor; }
