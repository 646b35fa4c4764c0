#shader ZR/Standard/HBAO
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
uniform vec4 _ScreenToView;
uniform vec4 _HBAOParams;
out vec4 fragColor;
// x radius (metres), y the radius cap in pixels, z the angle bias, w the intensity.
float EyeDepth(vec2 p) { return 1.0 / (_ZBufferParams.z * texture(_BlitTex, p).r + _ZBufferParams.w); }
vec3 ViewPos(vec2 p) { float e = EyeDepth(p); return vec3((p * _ScreenToView.xy + _ScreenToView.zw) * e, e); }
void main()
{
    float raw = texture(_BlitTex, uv).r;
    if (raw >= 0.99999) { fragColor = vec4(1.0); return; }
    vec2 size = vec2(textureSize(_BlitTex, 0));
    vec3 p = ViewPos(uv);
    vec3 n = normalize(cross(dFdy(p), dFdx(p)));
    if (dot(n, p) > 0.0) n = -n;
    float radius = _HBAOParams.x;
    float pixels = min(radius * size.y / (_ScreenToView.y * p.z), _HBAOParams.y);
    float ao = 0.0;
    if (pixels > 1.0)
    {
        float jitter = fract(sin(dot(floor(gl_FragCoord.xy), vec2(12.9898, 78.233))) * 43758.5453);
        float stepPixels = pixels / 5.0;
        for (int d = 0; d < 8; d++)
        {
            float a = (float(d) + jitter) * 0.78539816;
            vec2 dir = vec2(cos(a), sin(a)) / size;
            float horizon = 0.0;
            for (int s = 1; s <= 4; s++)
            {
                vec2 at = uv + dir * stepPixels * (float(s) + jitter);
                if (at.x < 0.0 || at.y < 0.0 || at.x > 1.0 || at.y > 1.0) break;
                vec3 v = ViewPos(at) - p;
                float dist2 = dot(v, v);
                // The highest elevation over the tangent plane so far, fading with distance.
                float h = dot(n, v) * inversesqrt(max(dist2, 1e-6)) - _HBAOParams.z;
                horizon = max(horizon, clamp(h, 0.0, 1.0) * clamp(1.0 - dist2 / (radius * radius), 0.0, 1.0));
            }
            ao += horizon;
        }
        ao /= 8.0;
    }
    float visibility = clamp(1.0 - ao * _HBAOParams.w, 0.0, 1.0);
    fragColor = vec4(visibility, visibility, visibility, 1.0);
}
#include "aoblur.glslinc"
