#shader SRP/Effect/MaskedParticle
#property _MainTex texture white
#property _TintColor color 1 1 1 1
#property _MinX float -100000
#property _MinY float -100000
#property _MaxX float 100000
#property _MaxY float 100000
#pass Unlit
#tags LightMode=SRPDefaultUnlit Queue=Transparent
#vertex
#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;
in mat4 instanceTransform;
uniform mat4 matModel;
uniform mat4 matViewProjection;
out vec2 uv;
out vec4 tint;
out vec2 world;
void main()
{
    uv = vertexTexCoord;
    tint = vertexColor;
    vec4 w = matModel * instanceTransform * vec4(vertexPosition, 1.0);
    world = w.xy;
    gl_Position = matViewProjection * w;
}
#fragment
#version 330
in vec2 uv;
in vec4 tint;
in vec2 world;
uniform sampler2D _MainTex;
uniform vec4 _TintColor;
uniform float _MinX;
uniform float _MinY;
uniform float _MaxX;
uniform float _MaxY;
out vec4 fragColor;
// Clipped to the panel's world rectangle that the mask component writes.
void main()
{
    if (world.x < _MinX || world.x > _MaxX || world.y < _MinY || world.y > _MaxY) discard;
    fragColor = texture(_MainTex, uv) * tint * _TintColor;
}
