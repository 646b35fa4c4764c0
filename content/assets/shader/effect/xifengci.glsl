#shader SRP/Effect/XiFengCiRender
#property _Size vector 1 1 1 0
#property _StartRotationY float 0
#property _MainTex texture white
#property _TintColor color 1 1 1 1
#property _Clip float 10
#pass Unlit
#tags LightMode=SRPDefaultUnlit Queue=Transparent
#vertex
#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in mat4 instanceTransform;
in vec4 _Pos;
in vec4 _Angle;
in float _EffectAlpha;
uniform mat4 matModel;
uniform mat4 matViewProjection;
uniform vec4 _Size;
uniform float _StartRotationY;
out vec2 uv;
out float alpha;
// _Angle holds the rotation w first: (w, x, y, z).
vec3 rotate(vec4 q, vec3 v)
{
    vec3 u = q.yzw;
    return v + 2.0 * cross(u, cross(u, v) + q.x * v);
}
void main()
{
    uv = vertexTexCoord;
    alpha = _EffectAlpha;
    float a = radians(_StartRotationY);
    vec3 p = vertexPosition * _Size.xyz;
    p = vec3(cos(a) * p.x + sin(a) * p.z, p.y, -sin(a) * p.x + cos(a) * p.z);
    p = rotate(_Angle, p) + _Pos.xyz;
    gl_Position = matViewProjection * (matModel * instanceTransform * vec4(p, 1.0));
}
#fragment
#version 330
in vec2 uv;
in float alpha;
uniform sampler2D _MainTex;
uniform vec4 _TintColor;
uniform float _Clip;
out vec4 fragColor;
void main()
{
    vec4 c = texture(_MainTex, uv) * _TintColor;
    c.a *= alpha;
    // _Clip scales the brightness in tenths: 10 leaves the tint as it is.
    c.rgb *= _Clip * 0.1;
    if (c.a <= 0.002) discard;
    fragColor = c;
}
