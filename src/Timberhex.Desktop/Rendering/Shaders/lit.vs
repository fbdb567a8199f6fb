#version 330

// Lit and instanced. Each instance's colour rides in the bottom row of its transform (always 0 0 0 1 for a
// placement), so one draw covers every object that shares a mesh, whatever their colours.
in vec3 vertexPosition;
in vec3 vertexNormal;
in vec4 vertexColor;
layout(location = 10) in mat4 instanceTransform;

uniform mat4 mvp;

out vec3 fragWorld;
out vec3 fragNormal;
out vec4 fragColor;

void main()
{
    mat4 m = instanceTransform;
    fragColor = vec4(m[0][3], m[1][3], m[2][3], m[3][3]) * vertexColor;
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
