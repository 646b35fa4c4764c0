#shader Hidden/ScreenWave
#property _BlitTex texture white
#pass ScreenWave
#tags LightMode=Always
#vertex
#include "fullscreen.glslinc"
#fragment
#version 330
in vec2 uv;
uniform sampler2D _BlitTex;
uniform float _WaveTime;
uniform vec4 _WaveParams;
out vec4 fragColor;
// A ring at radius _WaveTime (in screen heights) pushes the picture outward, fading as it spreads; xy centre, z amplitude, w ring width.
void main()
{
    vec2 size = vec2(textureSize(_BlitTex, 0));
    vec2 aspect = vec2(size.x / size.y, 1.0);
    vec2 d = (uv - _WaveParams.xy) * aspect;
    float r = length(d);
    float ring = exp(-pow((r - _WaveTime) / max(_WaveParams.w, 1e-4), 2.0));
    vec2 offset = d / max(r, 1e-5) * _WaveParams.z * ring * (1.0 - _WaveTime);
    fragColor = texture(_BlitTex, uv - offset / aspect);
}
