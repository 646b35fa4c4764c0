#shader SRP/Effect/Lightweight
#property _MainTex texture white
#property _NoiseTex texture white
#property _MaskTex texture white
#property _MainTex_ST vector 1 1 0 0
#property _NoiseTex_ST vector 1 1 0 0
#property _MaskTex_ST vector 1 1 0 0
#property _Exp float 2
#property _DissolveInt float 0
#property _TintColor color 1 1 1 1
#property _AddTexColor color 0 0 0 0
#property _FresnelColor color 0 0 0 0
#property _BillboardData vector 1 1 1 0
#pass Unlit
#tags LightMode=SRPDefaultUnlit Queue=Transparent
#vertex
#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
uniform mat4 matModel;
uniform mat4 _ViewMatrix;
uniform mat4 _ProjectionMatrix;
uniform vec4 _BillboardData;
uniform vec4 _MainTex_ST;
uniform vec4 _NoiseTex_ST;
uniform vec4 _MaskTex_ST;
out vec2 uvMain;
out vec2 uvNoise;
out vec2 uvMask;
out vec2 local;
// Faces the camera: the quad is laid out in view space, scaled by the object's scale and rolled by its local z angle.
void main()
{
    local = vertexTexCoord * 2.0 - 1.0;
    uvMain = vertexTexCoord * _MainTex_ST.xy + _MainTex_ST.zw;
    uvNoise = vertexTexCoord * _NoiseTex_ST.xy + _NoiseTex_ST.zw;
    uvMask = vertexTexCoord * _MaskTex_ST.xy + _MaskTex_ST.zw;
    float r = _BillboardData.w;
    vec2 p = vertexPosition.xy * _BillboardData.xy;
    p = vec2(cos(r) * p.x - sin(r) * p.y, sin(r) * p.x + cos(r) * p.y);
    vec4 centre = _ViewMatrix * (matModel * vec4(0.0, 0.0, 0.0, 1.0));
    gl_Position = _ProjectionMatrix * (centre + vec4(p, 0.0, 0.0));
}
#fragment
#version 330
in vec2 uvMain;
in vec2 uvNoise;
in vec2 uvMask;
in vec2 local;
uniform sampler2D _MainTex;
uniform sampler2D _NoiseTex;
uniform sampler2D _MaskTex;
uniform float _Exp;
uniform float _DissolveInt;
uniform vec4 _TintColor;
uniform vec4 _AddTexColor;
uniform vec4 _FresnelColor;
out vec4 fragColor;
void main()
{
    float noise = texture(_NoiseTex, uvNoise).r;
    if (noise < _DissolveInt) discard;
    vec4 c = texture(_MainTex, uvMain) * _TintColor;
    float rim = pow(clamp(length(local), 0.0, 1.0), max(_Exp, 0.01));
    c.rgb += _FresnelColor.rgb * rim * _FresnelColor.a + _AddTexColor.rgb;
    c.a *= texture(_MaskTex, uvMask).a * (1.0 - smoothstep(0.9, 1.0, length(local)));
    fragColor = c;
}
