#shader Hidden/ScreenEffectDarken
#property _BlitTex texture white
#pass Darken
#tags LightMode=Always
#vertex
#include "fullscreen.glslinc"
#fragment
#version 330
in vec2 uv;
uniform sampler2D _BlitTex;
uniform float _Darkness;
out vec4 fragColor;
void main() { vec4 c = texture(_BlitTex, uv); fragColor = vec4(c.rgb * (1.0 - _Darkness), c.a); }
