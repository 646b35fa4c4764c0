#shader ZR/Terrain/Dynamic
#pass UniversalForward
#tags LightMode=UniversalForward Queue=Geometry
#keywords _MAIN_LIGHT_SHADOWS _SHADOWS_SOFT _CHARACTER_SHADOW
#vertex
#version 330
// The dynamic terrain's flat grid, raised by the global height map (256 x 256 units) and painted by the ambient map.
in vec3 vertexPosition;
in mat4 instanceTransform;
uniform mat4 matModel;
uniform mat4 matViewProjection;
uniform sampler2D Terrain_HeightMap;
uniform float Terrain_HeightOffset;
out vec2 mapUv;
out vec3 worldPosition;
const float MapSize = 256.0;
void main()
{
    mat4 model = matModel * instanceTransform;
    vec4 ground = model * vec4(vertexPosition.x, 0.0, vertexPosition.z, 1.0);
    mapUv = ground.xz / MapSize;
    float heightScale = length(model[1].xyz);
    float h = texture(Terrain_HeightMap, mapUv).r;
    worldPosition = vec3(ground.x, Terrain_HeightOffset + h * heightScale, ground.z);
    gl_Position = matViewProjection * vec4(worldPosition, 1.0);
}
#fragment
#version 330
in vec2 mapUv;
in vec3 worldPosition;
uniform sampler2D Terrain_HeightMap;
uniform sampler2D _Terrain_AmbientTex;
uniform float _GlobalAmbientIntensity;
uniform vec4 _MainTex_STs[4];
uniform vec4 _MainLightPosition;
uniform vec4 _MainLightColor;
out vec4 fragColor;
#include "engine:shadows"
void main()
{
    // The slope from the height map's neighbours lights the hills; the first tiling draws a faint field grid.
    float texel = 1.0 / 256.0;
    float hx = texture(Terrain_HeightMap, mapUv + vec2(texel, 0.0)).r - texture(Terrain_HeightMap, mapUv - vec2(texel, 0.0)).r;
    float hz = texture(Terrain_HeightMap, mapUv + vec2(0.0, texel)).r - texture(Terrain_HeightMap, mapUv - vec2(0.0, texel)).r;
    vec3 n = normalize(vec3(-hx * 4.1, 2.0, -hz * 4.1));
    vec3 l = normalize(_MainLightPosition.xyz - worldPosition * _MainLightPosition.w);
    float diffuse = max(dot(n, l), 0.0);
    vec3 albedo = texture(_Terrain_AmbientTex, mapUv).rgb * _GlobalAmbientIntensity;
    vec4 st = _MainTex_STs[0];
    vec2 cell = fract(worldPosition.xz * st.xy + st.zw);
    float line = step(0.95, max(cell.x, cell.y));
    albedo *= 1.0 - 0.18 * line;
    fragColor = vec4(albedo * (0.55 + 0.45 * diffuse * ShadowAt(worldPosition) * _MainLightColor.rgb), 1.0);
}
#pass ShadowCaster
#tags LightMode=ShadowCaster
#vertex
#version 330
in vec3 vertexPosition;
in mat4 instanceTransform;
uniform mat4 matModel;
uniform mat4 matViewProjection;
uniform sampler2D Terrain_HeightMap;
uniform float Terrain_HeightOffset;
const float MapSize = 256.0;
void main()
{
    mat4 model = matModel * instanceTransform;
    vec4 ground = model * vec4(vertexPosition.x, 0.0, vertexPosition.z, 1.0);
    float h = texture(Terrain_HeightMap, ground.xz / MapSize).r;
    gl_Position = matViewProjection * vec4(ground.x, Terrain_HeightOffset + h * length(model[1].xyz), ground.z, 1.0);
}
#fragment
#version 330
out vec4 fragColor;
void main() { fragColor = vec4(0.0); }
