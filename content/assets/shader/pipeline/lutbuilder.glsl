#shader ZR/Standard/LutBuilder
#pass Build
#tags LightMode=Always
#keywords _TONEMAP_ACES _TONEMAP_NEUTRAL
#vertex
#include "fullscreen.glslinc"
#fragment
#version 330
in vec2 uv;
uniform vec4 _Lut_Params;
uniform vec4 _ColorBalance;
uniform vec4 _ColorFilter;
uniform vec4 _ChannelMixerRed;
uniform vec4 _ChannelMixerGreen;
uniform vec4 _ChannelMixerBlue;
uniform vec4 _HueSatCon;
uniform vec4 _Lift;
uniform vec4 _Gamma;
uniform vec4 _Gain;
uniform sampler2D _CurveMaster;
uniform sampler2D _CurveRed;
uniform sampler2D _CurveGreen;
uniform sampler2D _CurveBlue;
uniform sampler2D _CurveHueVsHue;
uniform sampler2D _CurveHueVsSat;
uniform sampler2D _CurveSatVsSat;
uniform sampler2D _CurveLumVsSat;
out vec4 fragColor;
// Texel i of a curve texture holds the curve at i/128; this reads the curve at t, kept off the texture's far edge
// (curve textures may repeat).
float Curve(sampler2D curve, float t) { return texture(curve, vec2(clamp(t + 0.5 / 128.0, 0.5 / 128.0, 127.5 / 128.0), 0.5)).r; }
// A saturation curve's neutral 0.5 is stored as 128/255 in 8-bit texels; read within half a level of it as 0.5.
float SatCurve(sampler2D curve, float t) { float v = Curve(curve, t); return abs(v - 0.5) <= 0.5 / 255.0 ? 0.5 : v; }
vec3 RgbToHsv(vec3 c)
{
    vec4 K = vec4(0.0, -1.0 / 3.0, 2.0 / 3.0, -1.0);
    vec4 p = mix(vec4(c.bg, K.wz), vec4(c.gb, K.xy), step(c.b, c.g));
    vec4 q = mix(vec4(p.xyw, c.r), vec4(c.r, p.yzx), step(p.x, c.r));
    float d = q.x - min(q.w, q.y);
    return vec3(abs(q.z + (q.w - q.y) / (6.0 * d + 1e-4)), d / (q.x + 1e-4), q.x);
}
vec3 HsvToRgb(vec3 c)
{
    vec3 p = abs(fract(c.xxx + vec3(1.0, 2.0 / 3.0, 1.0 / 3.0)) * 6.0 - 3.0);
    return c.z * mix(vec3(1.0), clamp(p - 1.0, 0.0, 1.0), c.y);
}
void main()
{
    // Texel (x, y) of the strip is red x mod 32, green y, blue x / 32, each over 31.
    vec2 texel = floor(gl_FragCoord.xy);
    float size = _Lut_Params.x;
    vec3 c = vec3(mod(texel.x, size), texel.y, floor(texel.x / size)) / (size - 1.0);
    c *= _ColorBalance.rgb * _ColorFilter.rgb;
    c = vec3(dot(c, _ChannelMixerRed.rgb), dot(c, _ChannelMixerGreen.rgb), dot(c, _ChannelMixerBlue.rgb));
    c = (c - 0.5) * _HueSatCon.z + 0.5;
    c = c * _Gain.rgb + _Lift.rgb;
    c = pow(max(c, vec3(0.0)), _Gamma.rgb);
    vec3 hsv = RgbToHsv(clamp(c, 0.0, 1.0));
    float shift = SatCurve(_CurveHueVsHue, hsv.x) - 0.5 + _HueSatCon.x;
    if (abs(shift) > 0.5 / 255.0) { hsv.x = fract(hsv.x + shift); c = HsvToRgb(vec3(hsv.x, hsv.y, max(c.r, max(c.g, c.b)))); }
    float luma = dot(c, vec3(0.2126729, 0.7151522, 0.072175));
    float sat = _HueSatCon.y * SatCurve(_CurveHueVsSat, hsv.x) * 2.0 * SatCurve(_CurveSatVsSat, hsv.y) * 2.0 * SatCurve(_CurveLumVsSat, luma) * 2.0;
    c = mix(vec3(luma), c, sat);
    c = vec3(Curve(_CurveRed, Curve(_CurveMaster, c.r)), Curve(_CurveGreen, Curve(_CurveMaster, c.g)), Curve(_CurveBlue, Curve(_CurveMaster, c.b)));
#ifdef _TONEMAP_ACES
    c = clamp((c * (2.51 * c + 0.03)) / (c * (2.43 * c + 0.59) + 0.14), 0.0, 1.0);
#endif
#ifdef _TONEMAP_NEUTRAL
    c = c / (1.0 + c) * 2.0;
#endif
    fragColor = vec4(max(c, vec3(0.0)), 1.0);
}
