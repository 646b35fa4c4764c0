#shader Hidden/UIBloom
#property _BlitTex texture white
#property _PrevBloomTex texture black
#property _BloomTexture texture black
#property _BloomThreshold float 1.5
#property _BloomIntensity float 2
#property _Curve vector 1 1 0.5 0
#pass Prefilter
#tags LightMode=Always
#vertex
#include "fullscreen.glslinc"
#fragment
#version 330
in vec2 uv;
uniform sampler2D _BlitTex;
uniform float _BloomThreshold;
uniform vec4 _Curve;
out vec4 fragColor;
#include "bloomfilters.glslinc"
// Soft-knee threshold: _Curve is (threshold - knee, 2 knee, 0.25 / knee, 0); the alpha keeps where the model is.
void main()
{
    vec4 s = Box4(_BlitTex, uv);
    float brightness = max(s.r, max(s.g, s.b));
    float rq = clamp(brightness - _Curve.x, 0.0, _Curve.y);
    rq = _Curve.z * rq * rq;
    float contribution = max(rq, brightness - _BloomThreshold) / max(brightness, 1e-5);
    fragColor = vec4(s.rgb * contribution, 1.0);
}
#pass Down
#tags LightMode=Always
#vertex
#include "fullscreen.glslinc"
#fragment
#version 330
in vec2 uv;
uniform sampler2D _BlitTex;
out vec4 fragColor;
#include "bloomfilters.glslinc"
// The 3x3 tent over the larger level, so each level widens the glow.
void main()
{
    fragColor = vec4(Tent3x3(_BlitTex, uv), 1.0);
}
#pass Up
#tags LightMode=Always
#vertex
#include "fullscreen.glslinc"
#fragment
#version 330
in vec2 uv;
uniform sampler2D _BlitTex;
uniform sampler2D _PrevBloomTex;
out vec4 fragColor;
#include "bloomfilters.glslinc"
// This level's tent plus the smaller level below it, bilinearly widened.
void main()
{
    fragColor = vec4(Tent3x3(_BlitTex, uv) + texture(_PrevBloomTex, uv).rgb, 1.0);
}
#pass Combine
#tags LightMode=Always
#vertex
#include "fullscreen.glslinc"
#fragment
#version 330
in vec2 uv;
uniform sampler2D _BlitTex;
uniform sampler2D _BloomTexture;
uniform float _BloomIntensity;
out vec4 fragColor;
// The picture plus the glow, clamped into the 8-bit result; the glow also spreads opacity round the model.
void main()
{
    vec4 c = texture(_BlitTex, uv);
    vec3 glow = texture(_BloomTexture, uv).rgb * _BloomIntensity / 5.0;
    vec3 rgb = clamp(c.rgb + glow, 0.0, 1.0);
    fragColor = vec4(rgb, 1.0);
}
