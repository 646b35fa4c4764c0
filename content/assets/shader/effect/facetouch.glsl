#shader SRP/Face/Touch
#property _Color color 0.75 0.6 0.5 1
#property _FacialTouchMask texture black
#property _FacialTouchParams vector 0 1 0 0
#property _FacialTouchFlowParams vector 0 0 0 0
#property _FacialTouchPos vector 0 0 0 0
#property _FacialTouchColor color 0.05 0.2 0.95 1
#pass Unlit
#tags LightMode=SRPDefaultUnlit Queue=Geometry
#keywords _FACIALTOUCHMASK_ON
#vertex
#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
uniform mat4 matModel;
uniform mat4 matViewProjection;
out vec2 uv;
out vec3 worldPosition;
void main()
{
    uv = vertexTexCoord;
    vec4 world = matModel * vec4(vertexPosition, 1.0);
    worldPosition = world.xyz;
    gl_Position = matViewProjection * world;
}
#fragment
#version 330
in vec2 uv;
in vec3 worldPosition;
uniform vec4 _Color;
uniform sampler2D _FacialTouchMask;
uniform vec4 _FacialTouchParams;
uniform vec4 _FacialTouchFlowParams;
uniform vec4 _FacialTouchPos;
uniform vec4 _FacialTouchColor;
out vec4 fragColor;
void main()
{
    vec3 colour = _Color.rgb;
#if defined(_FACIALTOUCHMASK_ON)
    // The mask's red channel numbers the face parts, one 1/32 band each (0 is no part); x..y is the band lit, z
    // its strength from the touch curves (a lit part shows at least half its colour), and the flow runs a ring out
    // from the touched point.
    float part = texture(_FacialTouchMask, uv).r;
    float lit = step(0.5 / 255.0, part) * step(_FacialTouchParams.x, part) * step(part, _FacialTouchParams.y);
    float ring = 1.0 - clamp(abs(distance(worldPosition, _FacialTouchPos.xyz) - _FacialTouchFlowParams.x * 0.4) / 0.08, 0.0, 1.0);
    colour = mix(colour, _FacialTouchColor.rgb, lit * clamp(0.5 + 0.5 * _FacialTouchParams.z * (0.75 + 0.25 * ring), 0.0, 1.0));
#endif
    fragColor = vec4(colour, 1.0);
}
