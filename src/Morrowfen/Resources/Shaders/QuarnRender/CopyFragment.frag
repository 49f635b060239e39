#version 330 core
in vec2 v_uv;
uniform sampler2D _postProcessSourceTex;
out vec4 fragColor;
void main() { fragColor = texture(_postProcessSourceTex, v_uv); }
