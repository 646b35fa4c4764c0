#shader ZR/Sky
#property _Color color 1 1 1 1
#property _SkyTex texture white
#property _SkyTex2 texture white
#property _SkyParams vector 1 0 0 1
#property _SkyParams2 vector 1 0 0 1
#property _Blend float 0
#pass UniversalForward
#tags LightMode=UniversalForward Queue=Background
#keywords _SKYBLEND_ON
#vertex
#version 330
in vec3 vertexPosition;
uniform mat4 matModel;
uniform mat4 matViewProjection;
out vec3 direction;
void main()
{
    direction = vertexPosition;
    // At the far plane (depth 1), whatever the dome's size: drawn after the opaque objects with a less-or-equal test,
    // the layers reach only the pixels nothing nearer covered, and the rest are refused before they are shaded.
    gl_Position = (matViewProjection * (matModel * vec4(vertexPosition, 1.0))).xyww;
}
#fragment
#version 330
in vec3 direction;
uniform vec4 _Color;
uniform sampler2D _SkyTex;
uniform sampler2D _SkyTex2;
uniform vec4 _SkyParams;
uniform vec4 _SkyParams2;
uniform float _Blend;
out vec4 fragColor;
// A sky layer seen from inside its dome. Its texture is an atlas of rows: _SkyParams gives the row's height and
// start (x, y), then the offset and scale around the dome (z, w). Each row runs from the zenith at its top to the
// horizon at its bottom (reached by 30 degrees up); below the horizon the layer keeps its horizon row.
vec4 Layer(sampler2D tex, vec4 params, vec3 dir)
{
    float around = atan(dir.z, dir.x) * 0.15915494 + 0.5;
    float rise = sqrt(clamp(dir.y * 2.0, 0.0, 1.0));
    vec2 uv = vec2(around * max(params.w, 1e-3) + params.z, params.y + (1.0 - rise) * params.x * 0.98 + params.x * 0.01);
    return texture(tex, uv);
}
void main()
{
    vec3 dir = normalize(direction);
    vec4 sky = Layer(_SkyTex, _SkyParams, dir);
#ifdef _SKYBLEND_ON
    sky = mix(sky, Layer(_SkyTex2, _SkyParams2, dir), clamp(_Blend, 0.0, 1.0));
#endif
    fragColor = sky * _Color;
}
