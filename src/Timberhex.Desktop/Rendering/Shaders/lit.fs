#version 330

in vec3 fragWorld;
in vec3 fragNormal;
in vec4 fragColor;

uniform vec4 colDiffuse;
uniform float unlit;
uniform vec3 lightDirection;   // towards the light, normalised
uniform vec3 lightColor;
uniform vec3 fillDirection;    // towards the fill light, normalised
uniform vec3 fillColor;
uniform vec3 skyAmbient;
uniform vec3 groundAmbient;
uniform vec3 viewPosition;
uniform vec3 fogColor;
uniform vec2 fogRange;         // start, end distance

out vec4 finalColor;

void main()
{
    vec4 albedo = fragColor * colDiffuse;
    vec3 n = normalize(fragNormal);
    float diffuse = max(dot(n, lightDirection), 0.0);
    vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
    vec3 toEye = normalize(viewPosition - fragWorld);
    // A soft rim keeps silhouettes readable against the sea.
    float rim = pow(1.0 - max(dot(n, toEye), 0.0), 3.0) * 0.15;
    float fill = max(dot(n, fillDirection), 0.0);
    vec3 lit = albedo.rgb * (ambient + lightColor * diffuse + fillColor * fill) + rim * skyAmbient;
    vec3 color = mix(lit, albedo.rgb, unlit);
    float fog = smoothstep(fogRange.x, fogRange.y, distance(viewPosition, fragWorld));
    finalColor = vec4(mix(color, fogColor, fog), albedo.a);
}
