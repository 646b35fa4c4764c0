#shader UI/SpriteDamage
#property _MainTexRGBA color 1 1 1 1
#include "sprite_pass.glslinc"
uniform vec4 _MainTexRGBA;
out vec4 fragColor;
void main() { fragColor = texture(_MainTex, vec2(uv.x, 1.0 - uv.y)) * tint * _MainTexRGBA; }
