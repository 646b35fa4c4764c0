#shader ZR/ProjectShadowCaster
#pass Opaque
#tags RenderType=Opaque
#vertex
#version 330
in vec3 vertexPosition;
in mat4 instanceTransform;
uniform mat4 matModel;
uniform mat4 matViewProjection;
// What the shadow camera sees of an opaque object: its silhouette, in the single channel.
void main() { gl_Position = matViewProjection * (matModel * instanceTransform) * vec4(vertexPosition, 1.0); }
#fragment
#version 330
out vec4 fragColor;
void main() { fragColor = vec4(1.0); }
