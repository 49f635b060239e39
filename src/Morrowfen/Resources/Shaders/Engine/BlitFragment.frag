#version 330 core
in vec2 v_uv;
uniform sampler2D _MainTex;
out vec4 fragColor;

void main()
{
    fragColor = texture(_MainTex, v_uv);
}
