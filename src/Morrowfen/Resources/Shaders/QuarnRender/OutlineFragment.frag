#version 330 core
uniform vec4 _OutlineColor;

out vec4 fragColor;

void main()
{
    fragColor = vec4(_OutlineColor.rgb, 1.0);
}
