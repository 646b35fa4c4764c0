#shader ZR/Standard/CopyDepth
#property _BlitTex texture white
#pass CopyDepth
#tags LightMode=Always
#vertex
#include "fullscreen.glslinc"
#fragment
#version 330
in vec2 uv;
uniform sampler2D _BlitTex;
out vec4 fragColor;
// The source is the camera's depth texture: its first channel is the depth, 0 at the near plane and 1 at the far.
void main() { float depth = texture(_BlitTex, uv).r; fragColor = vec4(depth, depth, depth, 1.0); }
#pass ReverseDepth
#tags LightMode=Always
#vertex
#include "fullscreen.glslinc"
#fragment
#version 330
in vec2 uv;
uniform sampler2D _BlitTex;
out vec4 fragColor;
// The depth reversed, 1 at the near plane and 0 at the far: a half float keeps the far distances apart.
void main() { float depth = 1.0 - texture(_BlitTex, uv).r; fragColor = vec4(depth, depth, depth, 1.0); }
