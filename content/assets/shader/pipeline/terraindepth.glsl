#shader ZR/Terrain/DepthPrePass
#pass UniversalForward
#tags LightMode=UniversalForward Queue=1999
#vertex
#version 330
in vec3 vertexPosition;
in mat4 instanceTransform;
uniform mat4 matModel;
uniform mat4 matViewProjection;
// The map's height texture covers world x and z from 0 to 256, one texel per unit; its red channel runs from
// _heightMinMax.x to _heightMinMax.y. Without a height map (_useHeightMap 0) the grid stays flat.
uniform sampler2D _heightMap;
uniform vec4 _heightMinMax;
uniform float _useHeightMap;
float HeightAt(vec2 xz)
{
    vec2 uv = (xz + 0.5) / 257.0;
    if (any(lessThan(uv, vec2(0.0))) || any(greaterThan(uv, vec2(1.0)))) return _heightMinMax.x;
    return mix(_heightMinMax.x, _heightMinMax.y, textureLod(_heightMap, uv, 0.0).r);
}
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
