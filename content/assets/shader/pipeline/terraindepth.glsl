#shader ZR/Terrain/DepthPrePass
#pass UniversalForward
#tags LightMode=UniversalForward Queue=1999
#vertex
#version 330
in vec3 vertexPosition;
in mat4 instanceTransform;
uniform mat4 matModel;
uniform mat4 matViewProjection;
uniform float _HEIGHT_MAP_ON;
#include "heightmap.glslinc"
// The terrain's own pass computes its position by the same steps: drawn after this one, it passes the depth test
// where this one laid its depth only if both come out bit for bit alike.
invariant gl_Position;
void main()
{
    vec4 world = matModel * instanceTransform * vec4(vertexPosition, 1.0);
    float h = 0.0;
    if (_useHeightMap > 0.5 && _HEIGHT_MAP_ON > 0.5) h = HeightAt(world.xz);
    world.y += h;
    gl_Position = matViewProjection * world;
}
#fragment
#version 330
out vec4 fragColor;
// Depth only: the material writes no colour channel, so the colour already drawn stays.
void main()
{
    fragColor = vec4(0.0);
}
