#version 330

// Lit and instanced. Each instance's colour rides in the bottom row of its transform (always 0 0 0 1 for a
// placement), so one draw covers every object that shares a mesh, whatever their colours.
// All the lighting is done here, once per vertex, and each face takes the colour of its last vertex, which
// carries the face's normal: the meshes are flat-shaded, so the sun, the fill and the ambient come out exactly
// as per pixel, and the rim and the haze change too slowly across a face to show that they are taken at one
// corner. The fragment stage only writes the colour.
in vec3 vertexPosition;
in vec3 vertexNormal;
in vec4 vertexColor;
layout(location = 10) in mat4 instanceTransform;

uniform mat4 mvp;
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

// Its other corners may then be shared with other faces: the meshes go up with about a vertex per place.
flat out vec4 fragColor;

void main()
{
    mat4 m = instanceTransform;
    vec4 albedo = vec4(m[0][3], m[1][3], m[2][3], m[3][3]) * vertexColor * colDiffuse;
    m[0][3] = 0.0;
    m[1][3] = 0.0;
    m[2][3] = 0.0;
    m[3][3] = 1.0;
    vec4 world = m * vec4(vertexPosition, 1.0);
    // Placements are rotation and uniform scale: the model matrix itself turns normals right, with no inverse.
    vec3 n = normalize(mat3(m) * vertexNormal);
    float diffuse = max(dot(n, lightDirection), 0.0);
    vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
    vec3 toEye = viewPosition - world.xyz;
    float eyeDistance = length(toEye);
    // A soft rim keeps silhouettes readable against the sea.
    float facing = 1.0 - max(dot(n, toEye / max(eyeDistance, 1e-4)), 0.0);
    float rim = facing * facing * facing * 0.15;
    float fill = max(dot(n, fillDirection), 0.0);
    vec3 lit = albedo.rgb * (ambient + lightColor * diffuse + fillColor * fill) + rim * skyAmbient;
    vec3 color = mix(lit, albedo.rgb, unlit);
    float fog = smoothstep(fogRange.x, fogRange.y, eyeDistance);
    fragColor = vec4(mix(color, fogColor, fog), albedo.a);
    gl_Position = mvp * world;
}
