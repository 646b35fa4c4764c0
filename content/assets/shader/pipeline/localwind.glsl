#shader ZR/LocalWindUpdate
#pass Fade
#tags LightMode=Always
#vertex
#version 330
in vec3 vertexPosition;
uniform vec4 _ZoneCenter;
uniform vec4 _ZoneSize;
uniform float _ZoneRotation;
out vec2 selfUv;
// The unit quad laid over the update zone (centre and size in texture space, turned by the zone's rotation).
void main()
{
    float r = radians(_ZoneRotation);
    vec2 p = vertexPosition.xy * _ZoneSize.xy;
    p = vec2(p.x * cos(r) - p.y * sin(r), p.x * sin(r) + p.y * cos(r)) + _ZoneCenter.xy;
    selfUv = p;
    gl_Position = vec4(p * 2.0 - 1.0, 0.0, 1.0);
}
#fragment
#version 330
in vec2 selfUv;
uniform sampler2D _SelfTexture2D;
out vec4 fragColor;
// Every texel drifts back to calm: no direction, strength fading.
void main()
{
    vec4 previous = texture(_SelfTexture2D, selfUv);
    fragColor = vec4(mix(previous.rgb, vec3(0.5), 0.04), previous.a * 0.96);
}
#pass Stamp
#tags LightMode=Always
#vertex
#version 330
in vec3 vertexPosition;
uniform vec4 _ZoneCenter;
uniform vec4 _ZoneSize;
uniform float _ZoneRotation;
out vec2 local;
void main()
{
    float r = radians(_ZoneRotation);
    vec2 p = vertexPosition.xy * _ZoneSize.xy;
    local = vertexPosition.xy * 2.0;
    p = vec2(p.x * cos(r) - p.y * sin(r), p.x * sin(r) + p.y * cos(r)) + _ZoneCenter.xy;
    gl_Position = vec4(p * 2.0 - 1.0, 0.0, 1.0);
}
#fragment
#version 330
in vec2 local;
uniform vec4 _LocalWindDirection;
out vec4 fragColor;
// The player's stamp: its direction as a colour, its strength in alpha, fading out to the stamp's rim.
void main()
{
    float rim = clamp(1.0 - length(local), 0.0, 1.0);
    fragColor = vec4(_LocalWindDirection.rgb, _LocalWindDirection.a * rim);
}
