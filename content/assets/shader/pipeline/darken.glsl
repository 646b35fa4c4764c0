#shader Hidden/ScreenEffectDarken
#property _BlitTex texture white
#pass Darken
#tags LightMode=Always
#vertex
#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
out vec2 uv;
void main() { uv = vertexTexCoord; gl_Position = vec4(vertexPosition.xy * 2.0, 0.0, 1.0); }
#fragment
#version 330
in vec2 uv;
uniform sampler2D _BlitTex;
uniform float _Darkness;
out vec4 fragColor;
void main() { vec4 c = texture(_BlitTex, uv); fragColor = vec4(c.rgb * (1.0 - _Darkness), c.a); }
