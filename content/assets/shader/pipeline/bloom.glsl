#shader ZR/Standard/Bloom
#property _BlitTex texture white
#pass Prefilter
#tags LightMode=Always
#vertex
#include "fullscreen.glslinc"
#fragment
#version 330
in vec2 uv;
uniform sampler2D _BlitTex;
uniform vec4 _Params;
out vec4 fragColor;
#include "bloomfilters.glslinc"
// Soft-knee threshold: x scatter, y clamp, z threshold, w knee.
void main()
{
    vec3 c = Box4(_BlitTex, uv).rgb;
    c = min(c, vec3(_Params.y));
    float brightness = max(c.r, max(c.g, c.b));
    float knee = max(_Params.w, 1e-5);
    float soft = clamp(brightness - _Params.z + knee, 0.0, 2.0 * knee);
    soft = soft * soft / (4.0 * knee + 1e-5);
    float contribution = max(soft, brightness - _Params.z) / max(brightness, 1e-5);
    fragColor = vec4(c * contribution, 1.0);
}
#pass Down1
#tags LightMode=Always
#vertex
#include "fullscreen.glslinc"
#fragment
#version 330
in vec2 uv;
uniform sampler2D _BlitTex;
out vec4 fragColor;
#include "bloomfilters.glslinc"
// A 9-tap tent over the larger level, spread so each level widens the glow.
void main()
{
    fragColor = vec4(Tent9(_BlitTex, uv), 1.0);
}
#pass Down2
#tags LightMode=Always
#vertex
#include "fullscreen.glslinc"
#fragment
#version 330
in vec2 uv;
uniform sampler2D _BlitTex;
out vec4 fragColor;
#include "bloomfilters.glslinc"
// A 9-tap tent over the larger level, spread so each level widens the glow.
void main()
{
    fragColor = vec4(Tent9(_BlitTex, uv), 1.0);
}
#pass Down3
#tags LightMode=Always
#vertex
#include "fullscreen.glslinc"
#fragment
#version 330
in vec2 uv;
uniform sampler2D _BlitTex;
out vec4 fragColor;
#include "bloomfilters.glslinc"
// A 9-tap tent over the larger level, spread so each level widens the glow.
void main()
{
    fragColor = vec4(Tent9(_BlitTex, uv), 1.0);
}
#pass Down4
#tags LightMode=Always
#vertex
#include "fullscreen.glslinc"
#fragment
#version 330
in vec2 uv;
uniform sampler2D _BlitTex;
out vec4 fragColor;
#include "bloomfilters.glslinc"
// A 9-tap tent over the larger level, spread so each level widens the glow.
void main()
{
    fragColor = vec4(Tent9(_BlitTex, uv), 1.0);
}
#pass Merge
#tags LightMode=Always
#vertex
#include "fullscreen.glslinc"
#fragment
#version 330
in vec2 uv;
uniform sampler2D _BlitTex;
uniform vec4 _Params;
out vec4 fragColor;
#include "bloomfilters.glslinc"
// Drawn with additive blending: the smaller level, scaled by the scatter, is added into the larger one.
void main()
{
    vec3 c = Box4(_BlitTex, uv).rgb;
    fragColor = vec4(c * _Params.x, 1.0);
}
