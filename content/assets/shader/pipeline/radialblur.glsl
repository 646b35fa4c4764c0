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
uniform vec4 _Center;
uniform vec4 _MovingCenter;
out vec4 fragColor;
// Ten taps along the line to the centre, the blur growing with the distance from it; _ColorImpact brightens the streaks.
void main()
{
    vec2 toCentre = (_Center.xy + _MovingCenter.xy) - uv;
    float distance = length(toCentre);
    vec2 dir = toCentre / max(distance, 1e-5);
    vec4 c = texture(_BlitTex, uv);
    vec4 sum = c;
    for (int i = 1; i <= 10; i++)
    {
        float t = (float(i) - 5.5) * 0.02 * _SampleDist;
        sum += texture(_BlitTex, uv + dir * t * distance * 4.0);
    }
    sum /= 11.0;
    float amount = clamp(distance * _Strength * 2.0, 0.0, 1.0);
    vec4 blurred = mix(c, sum, amount);
    fragColor = vec4(blurred.rgb * (1.0 + _ColorImpact * amount), c.a);
}
