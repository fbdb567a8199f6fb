#version 330

in vec3 fragWorld;
flat in float facetHeight;

uniform vec3 lightDirection;
uniform vec3 lightColor;
uniform vec3 viewPosition;
uniform vec3 fogColor;
uniform vec2 fogRange;
uniform vec3 islandCentre;
uniform vec2 horizonRange;      // from the island's centre: where the sea starts to fade into the sky, and is gone
uniform float seaLevel;
uniform vec3 deepColor;
uniform vec3 crestColor;

out vec4 finalColor;

void main()
{
    // One normal per facet, from the screen-space slope: the low-poly look.
    vec3 n = normalize(cross(dFdx(fragWorld), dFdy(fragWorld)));
    if (n.y < 0.0) n = -n;
    vec3 toEye = normalize(viewPosition - fragWorld);
    float height = clamp(facetHeight / 0.25 + 0.5, 0.0, 1.0);
    vec3 albedo = mix(deepColor, crestColor, height);
    float diffuse = max(dot(n, lightDirection), 0.0);
    vec3 halfway = normalize(lightDirection + toEye);
    float glint = pow(max(dot(n, halfway), 0.0), 60.0) * 0.55;
    float fresnel = pow(1.0 - max(dot(n, toEye), 0.0), 4.0) * 0.35;
    vec3 color = albedo * (0.72 + 0.4 * diffuse * lightColor) + glint * lightColor + fresnel * fogColor;
    float fog = smoothstep(fogRange.x, fogRange.y, distance(viewPosition, fragWorld));
    // The sea fades into the sky away from the island, so the world floats in a clear sky.
    float horizon = smoothstep(horizonRange.x, horizonRange.y, distance(islandCentre.xz, fragWorld.xz));
    fog = max(fog, horizon);
    finalColor = vec4(mix(color, fogColor, fog), 1.0);
}
