#shader Hidden/Custom/SMAA
#property _BlitTex texture white
#pass EdgeDetection
#tags LightMode=Always
#vertex
#include "fullscreen.glslinc"
#fragment
#version 330
uniform sampler2D _BlitTex;
uniform vec4 _Metrics;
uniform vec4 _Params1;
uniform vec4 _Params2;
out vec4 fragColor;
// r: an edge between this pixel and its left neighbour, g: between it and the one below.
float Luma(ivec2 p)
{
    ivec2 size = ivec2(_Metrics.zw);
    return dot(texelFetch(_BlitTex, clamp(p, ivec2(0), size - 1), 0).rgb, vec3(0.2126, 0.7152, 0.0722));
}
void main()
{
    ivec2 p = ivec2(gl_FragCoord.xy);
    float l = Luma(p);
    float left = abs(l - Luma(p - ivec2(1, 0))), below = abs(l - Luma(p - ivec2(0, 1)));
    vec2 e = step(vec2(_Params1.x), vec2(left, below));
    if (e.x + e.y == 0.0) { fragColor = vec4(0.0, 0.0, 0.0, 1.0); return; }
    // Local contrast adaptation: an edge much weaker than its neighbours' is the soft side of a stronger one.
    float right = abs(l - Luma(p + ivec2(1, 0))), above = abs(l - Luma(p + ivec2(0, 1)));
    float left2 = abs(Luma(p - ivec2(1, 0)) - Luma(p - ivec2(2, 0))), below2 = abs(Luma(p - ivec2(0, 1)) - Luma(p - ivec2(0, 2)));
    float strongest = max(max(max(left, below), max(right, above)), max(left2, below2));
    e *= step(vec2(strongest), _Params2.y * vec2(left, below));
    fragColor = vec4(e, 0.0, 1.0);
}
#pass BlendWeights
#tags LightMode=Always
#keywords USE_DIAG_SEARCH USE_CORNER_DETECTION
#vertex
#include "fullscreen.glslinc"
#fragment
#version 330
uniform sampler2D _BlitTex;
uniform sampler2D _AreaTex;
uniform sampler2D _SearchTex;
uniform vec4 _Metrics;
uniform vec4 _Params1;
uniform vec4 _Params2;
out vec4 fragColor;
vec2 Edge(ivec2 p)
{
    ivec2 size = ivec2(_Metrics.zw);
    if (p.x < 0 || p.y < 0 || p.x >= size.x || p.y >= size.y) return vec2(0.0);
    return texelFetch(_BlitTex, p, 0).rg;
}
// How many texels along dir from p the edge run goes on, up to the search steps (_Params1.z). Each step reads two
// texels at once: the edge target is filtered, and a read three quarters toward the nearer of two texels gives 1
// (both edges), 3/4 (the nearer only), 1/4 (the farther only) or 0; the search table turns that into how many of
// the two continue the run.
int Search(ivec2 p, ivec2 dir, int comp)
{
    int steps = int(_Params1.z), d = 0;
    for (int i = 0; i < 32; i++)
    {
        if (d >= steps) break;
        vec2 at = (vec2(p + dir * (d + 1)) + 0.5 + vec2(dir) * 0.25) * _Metrics.xy;
        float v = texture(_BlitTex, at)[comp];
        int n = int(texelFetch(_SearchTex, ivec2(int(v * 4.0 + 0.5), 0), 0).r * 2.0 + 0.5);
        d += n;
        if (n < 2) break;
    }
    return min(d, steps);
}
// Coverage at each end of a run with d1 and d2 texels before and after p: the area table, one tile for a run with a
// crossing at one end and one for crossings at both (the line then turns in the middle), holds twice the coverage.
vec2 Area(int d1, int d2, bool both)
{
    return texelFetch(_AreaTex, ivec2((both ? 33 : 0) + min(d1, 32), min(d2, 32)), 0).rg * 0.5;
}
// The corner test lowers an end's weight where the crossing edge goes on (a box corner, not a stair).
float Corner(float h, bool corner)
{
#ifdef USE_CORNER_DETECTION
    if (corner) h *= 1.0 - _Params2.x / 100.0;
#endif
    return h;
}
// One edge at p, along axis a (the run direction) with n the step across it (towards the neighbour). Returns the
// weight with which p takes from the neighbour (x) and the neighbour takes from p (y).
vec2 Weights(ivec2 p, ivec2 a, ivec2 n, int comp, int cross)
{
    int d1 = Search(p, -a, comp), d2 = Search(p, a, comp);
    ivec2 first = p - a * d1, beyond = p + a * (d2 + 1);
    // A crossing edge at each end, on p's side (the line reaches into p's row) or on the neighbour's.
    bool l0 = Edge(first)[cross] > 0.5, l1 = Edge(first + n)[cross] > 0.5;
    bool r0 = Edge(beyond)[cross] > 0.5, r1 = Edge(beyond + n)[cross] > 0.5;
    bool left = l0 != l1, right = r0 != r1;
    vec2 area = Area(d1, d2, left && right);
    vec2 w = vec2(0.0);
    if (left)
    {
        float h = Corner(area.x, l0 ? Edge(first - n)[cross] > 0.5 : Edge(first + 2 * n)[cross] > 0.5);
        if (l0) w.x += h; else w.y += h;
    }
    if (right)
    {
        float h = Corner(area.y, r0 ? Edge(beyond - n)[cross] > 0.5 : Edge(beyond + 2 * n)[cross] > 0.5);
        if (r0) w.x += h; else w.y += h;
    }
#ifdef USE_DIAG_SEARCH
    // A one-pixel step with crossings on both sides is part of a diagonal: each side takes a quarter.
    if (d1 + d2 == 0 && left && right && l0 != r0) w = vec2(0.25);
#endif
    return w;
}
void main()
{
    ivec2 p = ivec2(gl_FragCoord.xy);
    vec2 e = Edge(p);
    vec4 w = vec4(0.0);
    // Below: the run goes along x; crossings are left edges (r). Left: the run goes along y; crossings are bottom edges (g).
    if (e.g > 0.5) w.xy = Weights(p, ivec2(1, 0), ivec2(0, -1), 1, 0);
    if (e.r > 0.5) w.zw = Weights(p, ivec2(0, 1), ivec2(-1, 0), 0, 1);
    fragColor = w;
}
#pass NeighborhoodBlending
#tags LightMode=Always
#vertex
#include "fullscreen.glslinc"
#fragment
#version 330
uniform sampler2D _BlitTex;
uniform sampler2D _BlendTex;
uniform vec4 _Metrics;
out vec4 fragColor;
vec4 Colour(ivec2 p) { return texelFetch(_BlitTex, clamp(p, ivec2(0), ivec2(_Metrics.zw) - 1), 0); }
vec4 Weight(ivec2 p)
{
    ivec2 size = ivec2(_Metrics.zw);
    if (p.x < 0 || p.y < 0 || p.x >= size.x || p.y >= size.y) return vec4(0.0);
    return texelFetch(_BlendTex, p, 0);
}
void main()
{
    ivec2 p = ivec2(gl_FragCoord.xy);
    vec4 own = Weight(p);
    // From below and left by this pixel's own weights; from above and right by those of the pixels there.
    float below = own.x, left = own.z, above = Weight(p + ivec2(0, 1)).y, right = Weight(p + ivec2(1, 0)).w;
    float sum = below + left + above + right;
    vec4 c = Colour(p);
    if (sum <= 0.0) { fragColor = c; return; }
    float scale = sum > 1.0 ? 1.0 / sum : 1.0;
    vec4 mixed = Colour(p - ivec2(0, 1)) * below + Colour(p - ivec2(1, 0)) * left + Colour(p + ivec2(0, 1)) * above + Colour(p + ivec2(1, 0)) * right;
    fragColor = c * (1.0 - sum * scale) + mixed * scale;
}
