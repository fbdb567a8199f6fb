#version 330

in vec3 fragWorld;
flat in vec3 fragNormal;

uniform vec4 effectColor;
uniform vec3 viewPosition;

out vec4 finalColor;

void main()
{
    vec3 n = normalize(fragNormal);
    float rim = 1.0 - abs(dot(n, normalize(viewPosition - fragWorld)));
    finalColor = vec4(effectColor.rgb, effectColor.a * (0.25 + 0.75 * rim * rim));
}
