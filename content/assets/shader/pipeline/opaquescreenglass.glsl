#shader ZR/Debug/OpaqueScreenGlass
#pass UniversalForward
#tags LightMode=UniversalForward Queue=Transparent
#vertex
#version 330
in vec3 vertexPosition;
in mat4 instanceTransform;
uniform mat4 matModel;
uniform mat4 matViewProjection;
void main() { gl_Position = matViewProjection * (matModel * instanceTransform * vec4(vertexPosition, 1.0)); }
#fragment
#version 330
uniform sampler2D _OpaqueScreenShotTex;
uniform vec4 _ScreenParams;
out vec4 fragColor;
// What the camera drew before transparent geometry, at this fragment's place on the screen.
void main() { fragColor = texture(_OpaqueScreenShotTex, gl_FragCoord.xy / _ScreenParams.xy); }
