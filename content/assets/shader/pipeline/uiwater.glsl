#shader ZR/UI/WaterReflect
#property _Color color 0.15 0.3 0.45 1
#property _Reflectivity float 0.8
#pass UniversalForward
#tags LightMode=UniversalForward Queue=Geometry
#vertex
#version 330
in vec3 vertexPosition;
uniform mat4 matModel;
uniform mat4 matViewProjection;
void main() { gl_Position = matViewProjection * matModel * vec4(vertexPosition, 1.0); }
#fragment
#version 330
uniform vec4 _Color;
uniform sampler2D _UIReflectTexture;
uniform float _Reflectivity;
out vec4 fragColor;
// The reflection camera looks up from the mirror position with the pitch turned round, so its picture is the
// mirror image upside down: the row is flipped within the (full-height) view.
void main()
{
    vec2 size = vec2(textureSize(_UIReflectTexture, 0));
    vec2 uv = vec2(gl_FragCoord.x / size.x, 1.0 - gl_FragCoord.y / size.y);
    fragColor = vec4(mix(_Color.rgb, texture(_UIReflectTexture, uv).rgb, _Reflectivity), 1.0);
}
