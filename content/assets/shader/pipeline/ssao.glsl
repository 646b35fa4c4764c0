#shader ZR/Standard/SSAO
#property _BlitTex texture white
#pass Occlusion
#tags LightMode=Always
#vertex
#include "fullscreen.glslinc"
#fragment
#version 330
in vec2 uv;
uniform sampler2D _BlitTex;
uniform vec4 _ZBufferParams;
uniform vec4 _ProjectionParams;
uniform vec4 _ScreenToView;
uniform vec4 _SampleKernel[64];
uniform float _SampleKernelCount;
uniform float _SampleKernelRadius;
uniform sampler2D _NoiseTex;
out vec4 fragColor;
// The source is the depth copy (window depth, 0 near, 1 far): eye depth from it, then the view-space point.
float EyeDepth(vec2 p) { return 1.0 / (_ZBufferParams.z * texture(_BlitTex, p).r + _ZBufferParams.w); }
vec3 ViewPos(vec2 p) { float e = EyeDepth(p); return vec3((p * _ScreenToView.xy + _ScreenToView.zw) * e, e); }
// The profile's noise texture tiled over the target (one texel a pixel), read as a direction in the view plane, so
// neighbouring pixels turn the kernel differently and the blur evens them out.
vec3 Noise(vec2 pixel)
{
    ivec2 size = max(textureSize(_NoiseTex, 0), ivec2(1));
    vec2 r = texelFetch(_NoiseTex, ivec2(mod(floor(pixel), vec2(size))), 0).rg * 2.0 - 1.0;
    return vec3(length(r) > 1e-3 ? normalize(r) : vec2(1.0, 0.0), 0.0);
}
void main()
{
    float raw = texture(_BlitTex, uv).r;
    if (raw >= 0.99999) { fragColor = vec4(1.0); return; }
    vec3 p = ViewPos(uv);
    vec3 n = normalize(cross(dFdy(p), dFdx(p)));
    if (dot(n, p) > 0.0) n = -n;
    vec3 r = Noise(gl_FragCoord.xy);
    vec3 t = normalize(r - n * dot(r, n));
    mat3 tbn = mat3(t, cross(n, t), n);
    float occlusion = 0.0;
    int count = int(_SampleKernelCount);
    for (int i = 0; i < 64; i++)
    {
        if (i >= count) break;
        vec3 s = p + tbn * _SampleKernel[i].xyz * _SampleKernelRadius;
        vec2 at = (s.xy / s.z - _ScreenToView.zw) / _ScreenToView.xy;
        if (at.x < 0.0 || at.y < 0.0 || at.x > 1.0 || at.y > 1.0) continue;
        float scene = EyeDepth(at);
        float range = smoothstep(0.0, 1.0, _SampleKernelRadius / max(abs(p.z - scene), 1e-4));
        occlusion += (scene <= s.z - 0.02 * _SampleKernelRadius ? 1.0 : 0.0) * range;
    }
    float ao = 1.0 - occlusion / float(max(count, 1));
    fragColor = vec4(ao, ao, ao, 1.0);
}
#include "aoblur.glslinc"
