#shader ZR/Standard/Bloom
#property _BlitTex texture white
#pass Prefilter
#tags LightMode=Always
#vertex
#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
out vec2 uv;
void main() { uv = vertexTexCoord; gl_Position = vec4(vertexPosition.xy * 2.0, 0.0, 1.0); }
#fragment
#version 330
in vec2 uv;
uniform sampler2D _BlitTex;
uniform vec4 _Params;
out vec4 fragColor;
// Soft-knee threshold: x scatter, y clamp, z threshold, w knee.
void main()
{
    vec2 t = 1.0 / vec2(textureSize(_BlitTex, 0));
    vec3 c = (texture(_BlitTex, uv + t * vec2(-0.5, -0.5)).rgb + texture(_BlitTex, uv + t * vec2(0.5, -0.5)).rgb
            + texture(_BlitTex, uv + t * vec2(-0.5, 0.5)).rgb + texture(_BlitTex, uv + t * vec2(0.5, 0.5)).rgb) * 0.25;
    c = min(c, vec3(_Params.y));
    float brightness = max(c.r, max(c.g, c.b));
    float knee = max(_Params.w, 1e-5);
    float soft = clamp(brightness - _Params.z + knee, 0.0, 2.0 * knee);
    soft = soft * soft / (4.0 * knee + 1e-5);
    float contribution = max(soft, brightness - _Params.z) / max(brightness, 1e-5);
    fragColor = vec4(c * contribution, 1.0);
}
#pass Down1
#tags LightMode=Always
#vertex
#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
out vec2 uv;
void main() { uv = vertexTexCoord; gl_Position = vec4(vertexPosition.xy * 2.0, 0.0, 1.0); }
#fragment
#version 330
in vec2 uv;
uniform sampler2D _BlitTex;
out vec4 fragColor;
// A 9-tap tent over the larger level, spread so each level widens the glow.
void main()
{
    vec2 t = 1.0 / vec2(textureSize(_BlitTex, 0));
    vec3 c = texture(_BlitTex, uv).rgb * 4.0;
    c += (texture(_BlitTex, uv + vec2(t.x, 0.0)).rgb + texture(_BlitTex, uv - vec2(t.x, 0.0)).rgb
        + texture(_BlitTex, uv + vec2(0.0, t.y)).rgb + texture(_BlitTex, uv - vec2(0.0, t.y)).rgb) * 2.0;
    c += texture(_BlitTex, uv + t).rgb + texture(_BlitTex, uv - t).rgb
       + texture(_BlitTex, uv + vec2(t.x, -t.y)).rgb + texture(_BlitTex, uv + vec2(-t.x, t.y)).rgb;
    fragColor = vec4(c / 16.0, 1.0);
}
#pass Down2
#tags LightMode=Always
#vertex
#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
out vec2 uv;
void main() { uv = vertexTexCoord; gl_Position = vec4(vertexPosition.xy * 2.0, 0.0, 1.0); }
#fragment
#version 330
in vec2 uv;
uniform sampler2D _BlitTex;
out vec4 fragColor;
// A 9-tap tent over the larger level, spread so each level widens the glow.
void main()
{
    vec2 t = 1.0 / vec2(textureSize(_BlitTex, 0));
    vec3 c = texture(_BlitTex, uv).rgb * 4.0;
    c += (texture(_BlitTex, uv + vec2(t.x, 0.0)).rgb + texture(_BlitTex, uv - vec2(t.x, 0.0)).rgb
        + texture(_BlitTex, uv + vec2(0.0, t.y)).rgb + texture(_BlitTex, uv - vec2(0.0, t.y)).rgb) * 2.0;
    c += texture(_BlitTex, uv + t).rgb + texture(_BlitTex, uv - t).rgb
       + texture(_BlitTex, uv + vec2(t.x, -t.y)).rgb + texture(_BlitTex, uv + vec2(-t.x, t.y)).rgb;
    fragColor = vec4(c / 16.0, 1.0);
}
#pass Down3
#tags LightMode=Always
#vertex
#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
out vec2 uv;
void main() { uv = vertexTexCoord; gl_Position = vec4(vertexPosition.xy * 2.0, 0.0, 1.0); }
#fragment
#version 330
in vec2 uv;
uniform sampler2D _BlitTex;
out vec4 fragColor;
// A 9-tap tent over the larger level, spread so each level widens the glow.
void main()
{
    vec2 t = 1.0 / vec2(textureSize(_BlitTex, 0));
    vec3 c = texture(_BlitTex, uv).rgb * 4.0;
    c += (texture(_BlitTex, uv + vec2(t.x, 0.0)).rgb + texture(_BlitTex, uv - vec2(t.x, 0.0)).rgb
        + texture(_BlitTex, uv + vec2(0.0, t.y)).rgb + texture(_BlitTex, uv - vec2(0.0, t.y)).rgb) * 2.0;
    c += texture(_BlitTex, uv + t).rgb + texture(_BlitTex, uv - t).rgb
       + texture(_BlitTex, uv + vec2(t.x, -t.y)).rgb + texture(_BlitTex, uv + vec2(-t.x, t.y)).rgb;
    fragColor = vec4(c / 16.0, 1.0);
}
#pass Down4
#tags LightMode=Always
#vertex
#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
out vec2 uv;
void main() { uv = vertexTexCoord; gl_Position = vec4(vertexPosition.xy * 2.0, 0.0, 1.0); }
#fragment
#version 330
in vec2 uv;
uniform sampler2D _BlitTex;
out vec4 fragColor;
// A 9-tap tent over the larger level, spread so each level widens the glow.
void main()
{
    vec2 t = 1.0 / vec2(textureSize(_BlitTex, 0));
    vec3 c = texture(_BlitTex, uv).rgb * 4.0;
    c += (texture(_BlitTex, uv + vec2(t.x, 0.0)).rgb + texture(_BlitTex, uv - vec2(t.x, 0.0)).rgb
        + texture(_BlitTex, uv + vec2(0.0, t.y)).rgb + texture(_BlitTex, uv - vec2(0.0, t.y)).rgb) * 2.0;
    c += texture(_BlitTex, uv + t).rgb + texture(_BlitTex, uv - t).rgb
       + texture(_BlitTex, uv + vec2(t.x, -t.y)).rgb + texture(_BlitTex, uv + vec2(-t.x, t.y)).rgb;
    fragColor = vec4(c / 16.0, 1.0);
}
#pass Merge
#tags LightMode=Always
#vertex
#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
out vec2 uv;
void main() { uv = vertexTexCoord; gl_Position = vec4(vertexPosition.xy * 2.0, 0.0, 1.0); }
#fragment
#version 330
in vec2 uv;
uniform sampler2D _BlitTex;
uniform vec4 _Params;
out vec4 fragColor;
// Drawn with additive blending: the smaller level, scaled by the scatter, is added into the larger one.
void main()
{
    vec2 t = 1.0 / vec2(textureSize(_BlitTex, 0));
    vec3 c = (texture(_BlitTex, uv + t * vec2(-0.5, -0.5)).rgb + texture(_BlitTex, uv + t * vec2(0.5, -0.5)).rgb
            + texture(_BlitTex, uv + t * vec2(-0.5, 0.5)).rgb + texture(_BlitTex, uv + t * vec2(0.5, 0.5)).rgb) * 0.25;
    fragColor = vec4(c * _Params.x, 1.0);
}
