#shader Hidden/RadialBlur
#property _BlitTex texture white
#pass RadialBlur
#tags LightMode=Always
#vertex
#include "fullscreen.glslinc"
#fragment
#version 330
in vec2 uv;
uniform sampler2D _BlitTex;
uniform float _Strength;
uniform float _SampleDist;
uniform float _ColorImpact;
out vec4 fragColor;
// Ten taps along the line to the centre, spread by _SampleDist; the blurred picture takes over with the distance
// from the centre times _Strength, weighted by _ColorImpact.
const float taps[10] = float[](-0.08, -0.05, -0.03, -0.02, -0.01, 0.01, 0.02, 0.03, 0.05, 0.08);
void main()
{
    vec2 dir = vec2(0.5) - uv;
    float distance = length(dir);
    vec4 c = texture(_BlitTex, uv);
    vec4 sum = c;
    for (int i = 0; i < 10; i++) sum += texture(_BlitTex, uv + dir * taps[i] * _SampleDist * 10.0);
    sum /= 11.0;
    float amount = clamp(distance * _Strength, 0.0, 1.0);
    fragColor = vec4(mix(c.rgb, sum.rgb * _ColorImpact, amount), c.a);
}
