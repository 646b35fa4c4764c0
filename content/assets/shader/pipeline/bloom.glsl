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
void main()
{
    fragColor = vec4(SoftThreshold(Box4(_BlitTex, uv).rgb, _Params), 1.0);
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
// The 3x3 tent over the larger level, so each level widens the glow.
void main()
{
    fragColor = vec4(Tent3x3(_BlitTex, uv), 1.0);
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
// The 3x3 tent over the larger level, so each level widens the glow.
void main()
{
    fragColor = vec4(Tent3x3(_BlitTex, uv), 1.0);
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
// The 3x3 tent over the larger level, so each level widens the glow.
void main()
{
    fragColor = vec4(Tent3x3(_BlitTex, uv), 1.0);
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
// The 3x3 tent over the larger level, so each level widens the glow.
void main()
{
    fragColor = vec4(Tent3x3(_BlitTex, uv), 1.0);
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
#pass PrefilterHalf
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
// From a source of exactly twice the level's size: each level texel's centre lies amid a 2x2 block of the source,
// so one bilinear fetch there is the mean of those four texels, as the four fetches of Box4 are.
void main()
{
    fragColor = vec4(SoftThreshold(texture(_BlitTex, uv).rgb, _Params), 1.0);
}
