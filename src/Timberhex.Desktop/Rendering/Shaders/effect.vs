#version 330

// The rim glow of a highlight over the same instanced meshes (the hull and the tint are silhouette.vs).
in vec3 vertexPosition;
in vec3 vertexNormal;
layout(location = 10) in mat4 instanceTransform;

uniform mat4 mvp;

out vec3 fragWorld;
// The face's own normal, from its last vertex (the others may belong to other faces).
flat out vec3 fragNormal;

void main()
{
    mat4 m = instanceTransform;
    m[0][3] = 0.0;
    m[1][3] = 0.0;
    m[2][3] = 0.0;
    m[3][3] = 1.0;
    vec4 world = m * vec4(vertexPosition, 1.0);
    fragWorld = world.xyz;
    // Placements are rotation and uniform scale: the model matrix itself turns normals right (the fragment
    // stage normalises), with no per-vertex inverse.
    fragNormal = mat3(m) * vertexNormal;
    gl_Position = mvp * world;
}
