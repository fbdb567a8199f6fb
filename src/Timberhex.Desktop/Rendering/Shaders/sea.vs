#version 330

// The sea: a wide grid, finer near the island, moved by a few crossing swells. Lit here, once per vertex:
// the swells' own slope gives the normal, and the colour is handed on flat, one per facet, for the low-poly
// look without any per-pixel work but the haze.
in vec3 vertexPosition;

uniform mat4 mvp;
uniform float time;
uniform float seaLevel;
uniform vec3 lightDirection;
uniform vec3 lightColor;
uniform vec3 viewPosition;
uniform vec3 fogColor;
uniform vec2 fogRange;
uniform vec3 islandCentre;
uniform vec2 horizonRange;      // from the island's centre: where the sea starts to fade into the sky, and is gone
uniform vec3 deepColor;
uniform vec3 crestColor;

flat out vec3 facetColor;
out float haze;

// Adds one swell's height and slope (d height / d x, d height / d z).
void swell(vec2 p, vec2 dir, float length, float speed, float height, inout vec3 acc)
{
    float k = 6.2831853 / length;
    float phase = dot(p, dir) * k + time * speed;
    acc.x += sin(phase) * height;
    acc.yz += dir * (cos(phase) * height * k);
}

void main()
{
    vec3 p = vertexPosition;
    vec3 acc = vec3(0.0);
    swell(p.xz, normalize(vec2(1.0, 0.35)), 7.0, 1.1, 0.07, acc);
    swell(p.xz, normalize(vec2(-0.4, 1.0)), 4.3, 1.7, 0.045, acc);
    swell(p.xz, normalize(vec2(0.8, -0.9)), 2.9, 2.3, 0.025, acc);
    p.y = seaLevel + acc.x;

    vec3 n = normalize(vec3(-acc.y, 1.0, -acc.z));
    vec3 toEye = normalize(viewPosition - p);
    float height = clamp(acc.x / 0.25 + 0.5, 0.0, 1.0);
    vec3 albedo = mix(deepColor, crestColor, height);
    float diffuse = max(dot(n, lightDirection), 0.0);
    vec3 halfway = normalize(lightDirection + toEye);
    float nh = max(dot(n, halfway), 0.0);
    float nh2 = nh * nh;
    float nh4 = nh2 * nh2;
    float nh16 = nh4 * nh4 * nh4 * nh4;
    float glint = nh16 * nh16 * nh16 * 0.55;   // about nh^48: a sharp sparkle
    float rim = 1.0 - max(dot(n, toEye), 0.0);
    float rim2 = rim * rim;
    float fresnel = rim2 * rim2 * 0.35;
    facetColor = albedo * (0.72 + 0.4 * diffuse * lightColor) + glint * lightColor + fresnel * fogColor;

    float fog = smoothstep(fogRange.x, fogRange.y, distance(viewPosition, p));
    // The sea fades into the sky away from the island, so the world floats in a clear sky.
    float horizon = smoothstep(horizonRange.x, horizonRange.y, distance(islandCentre.xz, p.xz));
    haze = max(fog, horizon);
    gl_Position = mvp * vec4(p, 1.0);
}
