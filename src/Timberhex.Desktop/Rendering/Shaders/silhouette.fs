#version 330

uniform vec4 effectColor;

out vec4 finalColor;

void main()
{
    finalColor = effectColor;
}
