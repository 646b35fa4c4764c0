#shader ZR/Terrain/DepthPrePass
#pass UniversalForward
#tags LightMode=UniversalForward Queue=1999
#vertex
#version 330
in vec3 vertexPosition;
in mat4 instanceTransform;
uniform mat4 matModel;
uniform mat4 matViewProjection;
#include "heightmap.glslinc"
void main()
{
    vec4 world = matModel * instanceTransform * vec4(vertexPosition, 1.0);
    if (_useHeightMap > 0.5) world.y += HeightAt(world.xz);
    gl_Position = matViewProjection * world;
}
#fragment
#version 330
out vec4 fragColor;
// Depth only: the material blends with (zero, one), so the colour already drawn stays.
void main()
{
    fragColor = vec4(0.0);
}
