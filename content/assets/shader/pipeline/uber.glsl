#shader ZR/Standard/Uber
#property _BlitTex texture white
#pass Uber
#tags LightMode=Always
#keywords FXAA BLOOM_ENABLE DISTORTION_ENABLE COLOR_GRAY COLOR_GRADE
#vertex
#include "fullscreen.glslinc"
#fragment
#version 330
in vec2 uv;
uniform sampler2D _BlitTex;
uniform sampler2D _BloomTex;
uniform sampler2D _InternalLut;
uniform sampler2D _DistortionMaskTex;
uniform vec4 _Tint;
uniform vec4 _LutScaleOffset;
uniform float _DistortStrength;
out vec4 fragColor;
float Luma(vec3 c) { return dot(c, vec3(0.2126729, 0.7151522, 0.072175)); }
// The 32 slices of the strip, blended between the two nearest in blue.
vec3 ApplyLut(vec3 c)
{
    vec3 s = vec3(_LutScaleOffset.xy, _LutScaleOffset.z);
    c = clamp(c, 0.0, 1.0);
    float z = c.b * s.z;
    float shift = floor(z);
    vec2 at = c.rg * s.z * s.xy + s.xy * 0.5;
    at.x += shift * s.y;
    return mix(texture(_InternalLut, at).rgb, texture(_InternalLut, at + vec2(s.y, 0.0)).rgb, z - shift);
}
vec3 Fxaa(vec2 p)
{
    vec2 t = 1.0 / vec2(textureSize(_BlitTex, 0));
    vec3 m = texture(_BlitTex, p).rgb;
    float lm = Luma(m);
    float ln = Luma(texture(_BlitTex, p + vec2(0.0, t.y)).rgb), ls = Luma(texture(_BlitTex, p - vec2(0.0, t.y)).rgb);
    float le = Luma(texture(_BlitTex, p + vec2(t.x, 0.0)).rgb), lw = Luma(texture(_BlitTex, p - vec2(t.x, 0.0)).rgb);
    float range = max(max(max(ln, ls), max(le, lw)), lm) - min(min(min(ln, ls), min(le, lw)), lm);
    if (range < max(0.0312, 0.125 * max(max(ln, ls), max(le, lw)))) return m;
    vec2 dir = vec2(-((ln + ls) - (le + lw)), (le + lw) - (ln + ls));
    dir = clamp(dir / (min(abs(dir.x), abs(dir.y)) + 1e-3), -4.0, 4.0) * t;
    vec3 a = 0.5 * (texture(_BlitTex, p + dir * (1.0 / 3.0 - 0.5)).rgb + texture(_BlitTex, p + dir * (2.0 / 3.0 - 0.5)).rgb);
    return a;
}
void main()
{
    vec2 p = uv;
#ifdef DISTORTION_ENABLE
    vec2 offset = texture(_DistortionMaskTex, uv).rg * 2.0 - 1.0;
    p += offset * _DistortStrength * texture(_DistortionMaskTex, uv).a;
#endif
#ifdef FXAA
    vec3 c = Fxaa(p);
#else
    vec3 c = texture(_BlitTex, p).rgb;
#endif
    float alpha = texture(_BlitTex, p).a;
#ifdef BLOOM_ENABLE
    c += texture(_BloomTex, p).rgb * _Tint.rgb * _Tint.a;
#endif
#ifdef COLOR_GRADE
    c = ApplyLut(c * _LutScaleOffset.w);
#endif
#ifdef COLOR_GRAY
    c = vec3(Luma(c));
#endif
    fragColor = vec4(c, alpha);
}
