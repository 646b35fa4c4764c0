#shader SRP/Effect/ScreenLens
#property _TintColor color 1 1 1 1
#property _Spread float 2.5
#pass Unlit
#tags LightMode=SRPDefaultUnlit Queue=Transparent
#vertex
#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
uniform mat4 mvp;
out vec2 uv;
flat out vec4 centre;
void main()
{
    uv = vertexTexCoord;
    centre = mvp * vec4(0.0, 0.0, 0.0, 1.0);
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
#fragment
#version 330
in vec2 uv;
flat in vec4 centre;
uniform sampler2D _OpaqueScreenShotTex;
uniform vec4 _ScreenParams;
uniform vec4 _TintColor;
uniform float _Spread;
out vec4 fragColor;
// A round drop of glass: what the camera drew before the transparent geometry, mirrored through the drop's centre
// and _Spread times wider, as a drop of water shows its surroundings; a rim of the tint colour edges it.
void main()
{
    float r = length(uv - 0.5) * 2.0;
    if (r > 1.0) discard;
    vec2 c = centre.xy / centre.w * 0.5 + 0.5;
    vec2 here = gl_FragCoord.xy / _ScreenParams.xy;
    vec3 seen = texture(_OpaqueScreenShotTex, c - (here - c) * _Spread).rgb;
    fragColor = vec4(mix(seen, _TintColor.rgb, smoothstep(0.88, 1.0, r)), 1.0);
}
