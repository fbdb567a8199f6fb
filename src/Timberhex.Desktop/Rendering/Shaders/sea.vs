#version 330

// The sea: a wide grid, finer near the island, moved by a few crossing swells.
in vec3 vertexPosition;

uniform mat4 mvp;
uniform float time;
uniform float seaLevel;

out vec3 fragWorld;
flat out float facetHeight;

float swell(vec2 p, vec2 dir, float length, float speed, float height)
{
    return sin(dot(p, dir) * (6.2831853 / length) + time * speed) * height;
}

void main()
{
    vec3 p = vertexPosition;
    vec2 xz = p.xz;
    float y = swell(xz, normalize(vec2(1.0, 0.35)), 7.0, 1.1, 0.07)
            + swell(xz, normalize(vec2(-0.4, 1.0)), 4.3, 1.7, 0.045)
            + swell(xz, normalize(vec2(0.8, -0.9)), 2.9, 2.3, 0.025);
    p.y = seaLevel + y;
    fragWorld = p;
    facetHeight = y;
    gl_Position = mvp * vec4(p, 1.0);
}
