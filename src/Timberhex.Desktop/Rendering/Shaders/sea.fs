#version 330

in vec3 fragWorld;
flat in float facetHeight;

uniform vec3 lightDirection;
uniform vec3 lightColor;
uniform vec3 viewPosition;
uniform vec3 fogColor;
uniform vec2 fogRange;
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
    float height = clamp(facetHeight / 0.3 + 0.5, 0.0, 1.0);
    vec3 albedo = mix(deepColor, crestColor, height * 0.8);
    float diffuse = max(dot(n, lightDirection), 0.0);
    vec3 halfway = normalize(lightDirection + toEye);
    float glint = pow(max(dot(n, halfway), 0.0), 60.0) * 0.55;
    float fresnel = pow(1.0 - max(dot(n, toEye), 0.0), 4.0) * 0.35;
    vec3 color = albedo * (0.5 + 0.7 * diffuse * lightColor) + glint * lightColor + fresnel * fogColor;
    float fog = smoothstep(fogRange.x, fogRange.y, distance(viewPosition, fragWorld));
    finalColor = vec4(mix(color, fogColor, fog), 1.0);
}
