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
uniform sampler2D _CloudTex;
out vec4 fragColor;
// The cloud texture repeats, so the scrolled offset can wrap at 1 without a seam; its values are sharpened into patches.
float Clouds(vec2 p)
{
    float n = texture(_CloudTex, fract(p)).r;
    return smoothstep(0.35, 0.75, n);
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
