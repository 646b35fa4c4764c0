#shader Hidden/DepthOfFieldSimple
#property _BlitTex texture white
#pass Down
#tags LightMode=Always
#vertex
#include "fullscreen.glslinc"
#fragment
#version 330
in vec2 uv;
uniform sampler2D _BlitTex;
out vec4 fragColor;
// Four bilinear taps, so the smaller copy averages the pixels it covers.
void main()
{
    vec2 t = 0.5 / vec2(textureSize(_BlitTex, 0));
    fragColor = (texture(_BlitTex, uv + vec2(-t.x, -t.y)) + texture(_BlitTex, uv + vec2(t.x, -t.y))
               + texture(_BlitTex, uv + vec2(-t.x, t.y)) + texture(_BlitTex, uv + vec2(t.x, t.y))) * 0.25;
}
#pass Blur
#tags LightMode=Always
#vertex
#include "fullscreen.glslinc"
#fragment
#version 330
in vec2 uv;
uniform sampler2D _BlitTex;
uniform vec4 _DOFBlurDir;
out vec4 fragColor;
// A 7-tap Gaussian along _DOFBlurDir (texels per tap).
void main()
{
    vec2 t = _DOFBlurDir.xy / vec2(textureSize(_BlitTex, 0));
    vec4 c = texture(_BlitTex, uv) * 0.2270;
    c += (texture(_BlitTex, uv + t) + texture(_BlitTex, uv - t)) * 0.1946;
    c += (texture(_BlitTex, uv + 2.0 * t) + texture(_BlitTex, uv - 2.0 * t)) * 0.1216;
    c += (texture(_BlitTex, uv + 3.0 * t) + texture(_BlitTex, uv - 3.0 * t)) * 0.0700;
    fragColor = c / 1.0;
}
#pass Composite
#tags LightMode=Always
#vertex
#include "fullscreen.glslinc"
#fragment
#version 330
in vec2 uv;
uniform sampler2D _BlitTex;
uniform sampler2D _DOFBlurTex;
uniform sampler2D _CameraDepthTexture;
uniform vec4 _ZBufferParams;
uniform vec4 _DOFParams;
out vec4 fragColor;
// x the focal distance, y the range over which the blur grows to full: nearer than the focal plane stays sharp.
void main()
{
    float raw = texture(_CameraDepthTexture, uv).r;
    float eye = 1.0 / (_ZBufferParams.z * raw + _ZBufferParams.w);
    float blur = clamp((eye - _DOFParams.x) / _DOFParams.y, 0.0, 1.0);
    fragColor = mix(texture(_BlitTex, uv), texture(_DOFBlurTex, uv), blur);
}
