#version 330

// The colour was lit and hazed per face (see lit.vs).
flat in vec4 fragColor;

out vec4 finalColor;

void main()
{
    finalColor = fragColor;
}
