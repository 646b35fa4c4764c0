#shader ZR/Standard/CloudShadow
#property _BlitTex texture white
#pass Mask
#tags LightMode=Always
#vertex
#include "fullscreen.glslinc"
#fragment
#version 330
in vec2 uv;
uniform sampler2D _BlitTex;
uniform vec4 _ZBufferParams;
uniform vec4 _FrustumCornersRay[4];
uniform vec4 _CloudCameraPos;
uniform vec4 _CloudShadowUV;
out vec4 fragColor;
float Hash(vec2 p) { return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453); }
// Value noise that repeats every 8 cells, so the scrolled offset can wrap at 1 without a seam.
float Noise(vec2 p)
{
    vec2 i = floor(p), f = fract(p);
    vec2 u = f * f * (3.0 - 2.0 * f);
    float a = Hash(mod(i, 8.0)), b = Hash(mod(i + vec2(1.0, 0.0), 8.0));
    float c = Hash(mod(i + vec2(0.0, 1.0), 8.0)), d = Hash(mod(i + vec2(1.0, 1.0), 8.0));
    return mix(mix(a, b, u.x), mix(c, d, u.x), u.y);
}
// Clouds: two octaves of the noise over one period of the tiled uv, sharpened into patches.
float Clouds(vec2 p)
{
    float n = 0.65 * Noise(p * 8.0) + 0.35 * Noise(p * 16.0 + 3.7);
    return smoothstep(0.45, 0.65, n);
}
void main()
{
    float raw = texture(_BlitTex, uv).r;
    if (raw >= 0.99999) { fragColor = vec4(0.0); return; }
    float eye = 1.0 / (_ZBufferParams.z * raw + _ZBufferParams.w);
    vec3 ray = mix(mix(_FrustumCornersRay[0].xyz, _FrustumCornersRay[1].xyz, uv.x), mix(_FrustumCornersRay[2].xyz, _FrustumCornersRay[3].xyz, uv.x), uv.y);
    vec3 world = _CloudCameraPos.xyz + ray * eye;
    float m = Clouds(world.xz * _CloudShadowUV.xy + _CloudShadowUV.zw);
    fragColor = vec4(m, m, m, 1.0);
}
#pass Composite
#tags LightMode=Always
#vertex
#include "fullscreen.glslinc"
#fragment
#version 330
in vec2 uv;
uniform sampler2D _BlitTex;
uniform sampler2D _CloudShadowTex;
uniform vec4 _CloudShadowColor;
out vec4 fragColor;
void main()
{
    vec4 c = texture(_BlitTex, uv);
    float m = clamp(texture(_CloudShadowTex, uv).r * _CloudShadowColor.w, 0.0, 1.0);
    fragColor = vec4(mix(c.rgb, c.rgb * _CloudShadowColor.rgb, m), c.a);
}
