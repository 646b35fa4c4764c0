#shader Hidden/TAA
#property _BlitTex texture white
#pass Resolve
#tags LightMode=Always
#keywords USE_DEPTH INVERSE_DEPTH
#vertex
#include "fullscreen.glslinc"
#fragment
#version 330
in vec2 uv;
uniform sampler2D _BlitTex;
uniform sampler2D _HistoryTex;
uniform sampler2D _CameraDepthTexture;
uniform mat4 _CombinedVP;
uniform vec4 _TAAParams;
out vec4 fragColor;
// x: the history's weight. The jittered frames average into the smoothed picture.
void main()
{
    vec2 t = 1.0 / vec2(textureSize(_BlitTex, 0));
    vec2 at = uv;
    vec4 c = texture(_BlitTex, at);
    // The history is clamped to this frame's 3 x 3 neighbourhood, so what moved away does not ghost.
    vec3 lo = c.rgb, hi = c.rgb;
    for (int y = -1; y <= 1; y++)
        for (int x = -1; x <= 1; x++)
        {
            vec3 n = texture(_BlitTex, at + vec2(x, y) * t).rgb;
            lo = min(lo, n);
            hi = max(hi, n);
        }
    vec2 previous = uv;
#ifdef USE_DEPTH
    float depth = texture(_CameraDepthTexture, uv).r;
#ifdef INVERSE_DEPTH
    depth = 1.0 - depth;
#endif
    vec4 clip = _CombinedVP * vec4(uv * 2.0 - 1.0, depth * 2.0 - 1.0, 1.0);
    previous = clip.xy / clip.w * 0.5 + 0.5;
#endif
    vec3 h = clamp(texture(_HistoryTex, previous).rgb, lo, hi);
    float keep = (previous.x < 0.0 || previous.y < 0.0 || previous.x > 1.0 || previous.y > 1.0) ? 0.0 : _TAAParams.x;
    fragColor = vec4(mix(c.rgb, h, keep), c.a);
}
