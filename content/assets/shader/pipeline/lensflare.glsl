#shader ZR/LensFlare
#property _MainTex texture white
#property _WorldPosRadius vector 0 0 0 1
#property _FadeData vector 1 3 10 50
#pass UniversalForward
#tags LightMode=UniversalForward Queue=Transparent
#vertex
#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;
in vec2 vertexTexCoord2;
in vec2 vertexTexCoord3;
uniform mat4 matViewProjection;
uniform vec4 _WorldPosRadius;
uniform vec4 _FadeData;
uniform vec4 _ScreenParams;
uniform vec4 _WorldSpaceCameraPos;
out vec2 uv;
out vec4 tint;
// Each quad is placed on the screen, not in the world: on the ray from the light's screen point (ray position 0)
// through the screen centre (1), sized in screen heights, turned by its own angle or, at -1, along the ray. It
// fades as the light leaves the screen or goes behind the camera, and with the near and far fade ranges.
void main()
{
    vec4 clip = matViewProjection * vec4(_WorldPosRadius.xyz, 1.0);
    vec2 light = clip.xy / max(clip.w, 1e-4);
    float edge = max(abs(light.x), abs(light.y));
    float onScreen = clip.w > 0.0 ? clamp((1.2 - edge) / 0.2, 0.0, 1.0) : 0.0;
    float d = distance(_WorldSpaceCameraPos.xyz, _WorldPosRadius.xyz);
    float nearFade = clamp((d - _FadeData.x) / max(_FadeData.y - _FadeData.x, 1e-4), 0.0, 1.0);
    float farFade = 1.0 - clamp((d - _FadeData.z) / max(_FadeData.w - _FadeData.z, 1e-4), 0.0, 1.0);
    vec2 centre = mix(light, vec2(0.0), vertexTexCoord2.x);
    float angle = vertexTexCoord2.y < 0.0 ? atan(light.y, light.x) : radians(vertexTexCoord2.y);
    vec2 corner = vertexPosition.xy * vertexTexCoord3;
    corner = vec2(corner.x * cos(angle) - corner.y * sin(angle), corner.x * sin(angle) + corner.y * cos(angle));
    corner.x *= _ScreenParams.y / max(_ScreenParams.x, 1.0);
    uv = vertexTexCoord;
    tint = vertexColor * (onScreen * nearFade * farFade);
    gl_Position = vec4(centre + corner, 0.0, 1.0);
}
#fragment
#version 330
in vec2 uv;
in vec4 tint;
uniform sampler2D _MainTex;
out vec4 fragColor;
void main()
{
    vec4 t = texture(_MainTex, uv);
    fragColor = vec4(t.rgb * tint.rgb * tint.a * t.a, 1.0);
}
