#version 330

// The colour was lit and hazed per vertex (see lit.vs).
in vec4 fragColor;

out vec4 finalColor;

void main()
{
    finalColor = fragColor;
}
