#version 330

// The outline hull and the see-through tint over the same instanced meshes, flat-coloured: the hull is
// pushed out by a width in pixels along the smoothed normals (kept in the tangent slot, so it has no cracks
// at hard edges); the tint keeps the mesh as it is. Nothing is handed on to the fragment stage, so a
// software renderer sets up no values to interpolate over these many small triangles.
in vec3 vertexPosition;
in vec4 vertexTangent;
layout(location = 10) in mat4 instanceTransform;

uniform mat4 mvp;
uniform int mode;            // 0 outline hull, 1 the mesh as it is
uniform float outlineWidth;  // pixels
uniform vec2 screenSize;

void main()
{
    mat4 m = instanceTransform;
    m[0][3] = 0.0;
    m[1][3] = 0.0;
    m[2][3] = 0.0;
    m[3][3] = 1.0;
    vec4 world = m * vec4(vertexPosition, 1.0);
    vec4 clip = mvp * world;
    if (mode == 0)
    {
        // Placements are rotation and uniform scale: the model matrix itself turns normals right.
        vec3 smoothNormal = normalize(mat3(m) * vertexTangent.xyz);
        vec4 ahead = mvp * vec4(world.xyz + smoothNormal * 0.05, 1.0);
        vec2 dir = ahead.xy / ahead.w - clip.xy / clip.w;
        float len = length(dir);
        if (len > 1e-6) dir /= len; else dir = vec2(0.0);
        clip.xy += dir * (2.0 * outlineWidth / screenSize) * clip.w;
    }
    gl_Position = clip;
}
