#shader UI/ZTestOff
#property _Color color 1 1 1 1
#include "sprite_pass.glslinc"
uniform vec4 _Color;
out vec4 fragColor;
void main() { fragColor = texture(_MainTex, vec2(uv.x, 1.0 - uv.y)) * _Color * tint; }
