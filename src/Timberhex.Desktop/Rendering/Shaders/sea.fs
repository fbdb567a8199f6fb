#version 330

flat in vec3 facetColor;
in float haze;

uniform vec3 fogColor;

out vec4 finalColor;

void main()
{
    finalColor = vec4(mix(facetColor, fogColor, haze), 1.0);
}
