#version 330 core
in vec2 v_uv;
in vec4 v_color;

uniform vec4 _Color;
uniform sampler2D _MainTex;

out vec4 fragColor;

void main()
{
    fragColor = texture(_MainTex, v_uv) * _Color * v_color;
}
