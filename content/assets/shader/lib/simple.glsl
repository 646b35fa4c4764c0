#shader Simple/Color
#property _Color color 1 1 1 1
#property _MainTex texture white
#pass Forward
#tags LightMode=UniversalForward Queue=Geometry
#keywords FOG_ON
#vertex
#version 330
layout(location = 0) in vec3 position;
layout(location = 2) in vec2 uv;
uniform mat4 mvp;
out vec2 vUv;
void main() { vUv = uv; gl_Position = mvp * vec4(position, 1.0); }
#fragment
#version 330
in vec2 vUv;
uniform sampler2D _MainTex;
uniform vec4 _Color;
out vec4 color;
void main() { color = texture(_MainTex, vUv) * _Color; }
