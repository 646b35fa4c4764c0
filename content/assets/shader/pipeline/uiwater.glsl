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
out vec4 clipPosition;
void main()
{
    clipPosition = matViewProjection * matModel * vec4(vertexPosition, 1.0);
    gl_Position = clipPosition;
}
#fragment
#version 330
in vec4 clipPosition;
uniform vec4 _Color;
uniform sampler2D _UIReflectTexture;
uniform float _Reflectivity;
out vec4 fragColor;
// The reflection camera looks up from the mirror position with the pitch turned round, at this camera's shape, so
// its picture is the mirror image upside down: the place in this view, flipped, is the place in that picture.
void main()
{
    vec2 view = clipPosition.xy / clipPosition.w * 0.5 + 0.5;
    fragColor = vec4(mix(_Color.rgb, texture(_UIReflectTexture, vec2(view.x, 1.0 - view.y)).rgb, _Reflectivity), 1.0);
}
