#shader Hidden/DepthOfFieldSimple
#property _BlitTex texture white
#property _BlurSize float 10
#property _FocusDistance float 0.5
#pass BlurAcross
#tags LightMode=Always
#vertex
#include "fullscreen.glslinc"
#fragment
#version 330
in vec2 uv;
uniform sampler2D _BlitTex;
uniform float _BlurSize;
out vec4 fragColor;
// A 7-tap Gaussian across; _BlurSize 10 spreads the taps 1.5 texels apart.
void main()
{
    vec2 t = vec2(_BlurSize * 0.15, 0.0) / vec2(textureSize(_BlitTex, 0));
    vec4 c = texture(_BlitTex, uv) * 0.2270;
    c += (texture(_BlitTex, uv + t) + texture(_BlitTex, uv - t)) * 0.1946;
    c += (texture(_BlitTex, uv + 2.0 * t) + texture(_BlitTex, uv - 2.0 * t)) * 0.1216;
    c += (texture(_BlitTex, uv + 3.0 * t) + texture(_BlitTex, uv - 3.0 * t)) * 0.0700;
    fragColor = c;
}
#pass BlurAlong
#tags LightMode=Always
#vertex
#include "fullscreen.glslinc"
#fragment
#version 330
in vec2 uv;
uniform sampler2D _BlitTex;
uniform float _BlurSize;
out vec4 fragColor;
void main()
{
    vec2 t = vec2(0.0, _BlurSize * 0.15) / vec2(textureSize(_BlitTex, 0));
    vec4 c = texture(_BlitTex, uv) * 0.2270;
    c += (texture(_BlitTex, uv + t) + texture(_BlitTex, uv - t)) * 0.1946;
    c += (texture(_BlitTex, uv + 2.0 * t) + texture(_BlitTex, uv - 2.0 * t)) * 0.1216;
    c += (texture(_BlitTex, uv + 3.0 * t) + texture(_BlitTex, uv - 3.0 * t)) * 0.0700;
    fragColor = c;
}
#pass Composite
#tags LightMode=Always
#keywords INVERSE_DEPTH
#vertex
#include "fullscreen.glslinc"
#fragment
#version 330
in vec2 uv;
uniform sampler2D _BlitTex;
uniform sampler2D _BlurTex;
uniform sampler2D _CameraDepthTexture;
uniform vec4 _ZBufferParams;
uniform float _FocusDistance;
out vec4 fragColor;
// Depth as a share of the far clip; what lies in front of the focus stays sharp, and the blur is full a tenth of
// the far clip behind it.
void main()
{
    float raw = texture(_CameraDepthTexture, uv).r;
#ifdef INVERSE_DEPTH
    raw = 1.0 - raw;
#endif
    float depth01 = 1.0 / (_ZBufferParams.x * raw + _ZBufferParams.y);
    float blur = clamp((depth01 - _FocusDistance) * 10.0, 0.0, 1.0);
    fragColor = mix(texture(_BlitTex, uv), texture(_BlurTex, uv), blur);
}
