#shader ZR/Grass
// The tufts take the sun's and the character's shadow; their thin cards cast none (no caster pass).
#property _Color color 1 1 1 1
#pass UniversalForward
#tags LightMode=UniversalForward Queue=Geometry RenderType=Grass
#keywords _MAIN_LIGHT_SHADOWS _SHADOWS_SOFT _CHARACTER_SHADOW
#vertex
#version 330
in vec3 vertexPosition;
in mat4 instanceTransform;
in vec4 _Color;
in vec4 _Attribute;
uniform mat4 matModel;
uniform mat4 matViewProjection;
uniform sampler2D _WindTexture;
uniform vec4 _LocalWindCenter;
uniform vec4 _WindDirection;
uniform vec4 _Time;
// The toon manager's player position (w: the time of its last move, 0 before any) and its trail of five.
uniform vec4 _PlayerEffect;
uniform vec4 _PlayerTrail[5];
out vec4 tint;
out vec3 worldPosition;
// One tuft per instance: a blade card of the attribute's width (x) and height (y), its top bent by the scene wind
// and by the player's wake stamped into the local wind texture (direction in rgb, strength in a).
void main()
{
    vec3 root = (matModel * instanceTransform)[3].xyz;
    float width = _Attribute.x > 0.0 ? _Attribute.x : 0.35;
    float height = _Attribute.y > 0.0 ? _Attribute.y : 0.6;
    float top = vertexPosition.y + 0.5;
    vec3 world = root + vec3(vertexPosition.x * width, top * height, 0.0);
    vec2 windUv = vec2((root.x - _LocalWindCenter.x) / 30.0, 1.0 - (root.z - _LocalWindCenter.z) / 30.0);
    vec4 wake = textureLod(_WindTexture, windUv, 0.0);
    vec2 push = (wake.xz * 2.0 - 1.0) * wake.a * 0.35 + _WindDirection.xz * 0.08 * sin(_Time.y * 1.7 + root.x);
    // Tufts part round where the player walks: each trail point pushes those within 1.5 units of it away.
    if (_PlayerEffect.w > 0.0)
        for (int i = 0; i < 5; i++)
        {
            vec2 away = root.xz - _PlayerTrail[i].xz;
            float d = length(away);
            push += away / max(d, 1e-3) * max(1.0 - d / 1.5, 0.0) * 0.8;
        }
    world.xz += push * top;
    tint = vec4(_Color.rgb, 1.0);
    worldPosition = world;
    gl_Position = matViewProjection * vec4(world, 1.0);
}
#fragment
#version 330
in vec4 tint;
in vec3 worldPosition;
uniform vec4 _MainLightColor;
uniform vec4 _SceneAmbientColor;
uniform vec4 _WorldSpaceCameraPos;
// The grass's light map covers the grid's 256 x 256 cells; without one the sampler reads white.
uniform sampler2D _LightMap;
uniform float _GlobalLightMaptIntensity;
#include "scenelook.glslinc"
out vec4 fragColor;
#include "engine:shadows"
void main()
{
    vec3 baked = mix(vec3(1.0), texture(_LightMap, worldPosition.xz / 256.0).rgb, clamp(_GlobalLightMaptIntensity, 0.0, 1.0));
    vec3 colour = tint.rgb * baked * (_SceneAmbientColor.rgb * _GlobalAmbientScale.rgb + _MainLightColor.rgb * 0.6 * ShadowAt(worldPosition));
    fragColor = vec4(SceneHeightFog(colour, worldPosition, distance(worldPosition, _WorldSpaceCameraPos.xyz)), 1.0);
}
