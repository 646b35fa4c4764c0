#shader ZR/Standard/Blit
#property _BlitTex texture white
#pass Blit
#tags LightMode=Always
#vertex
#include "fullscreen.glslinc"
#fragment
#version 330
in vec2 uv;
uniform sampler2D _BlitTex;
out vec4 fragColor;
void main() { fragColor = texture(_BlitTex, uv); }
