#shader Hidden/ScreenEffectDarken
#property _BlitTex texture white
#property _Color color 1 1 1 1
#pass Darken
#tags LightMode=Always
#vertex
#include "fullscreen.glslinc"
#fragment
#version 330
in vec2 uv;
uniform sampler2D _BlitTex;
uniform vec4 _Color;
out vec4 fragColor;
void main() { vec4 c = texture(_BlitTex, uv); fragColor = vec4(c.rgb * _Color.rgb, c.a); }
